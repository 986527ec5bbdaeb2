using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>
/// Static state that belongs to one run of the program. Classes that keep singletons or
/// caches in static fields register a reset here (usually from their static constructor),
/// and the host resets all of them when it starts a run, so each run (and each test)
/// begins as a freshly started program would.
/// </summary>
/// <remarks>
/// As a safety net, every static field of a component class that holds a scene object (the
/// <c>instance</c> of a scene-local singleton) is cleared at the start of a run as well, so a
/// singleton forgotten in the registry never hands a later run an object of an earlier one.
/// </remarks>
public static class RunStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly Dictionary<Assembly, FieldInfo[]> SceneReferenceFields = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = Resets.ToArray();
        }
        foreach (var reset in all)
        {
            reset();
        }
        ClearSceneReferences();
    }

    private static void ClearSceneReferences()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            FieldInfo[]? fields;
            lock (Gate)
            {
                if (!SceneReferenceFields.TryGetValue(assembly, out fields))
                {
                    fields = ScanAssembly(assembly);
                    SceneReferenceFields[assembly] = fields;
                }
            }
            foreach (var f in fields)
            {
                f.SetValue(null, null);
            }
        }
    }

    private static FieldInfo[] ScanAssembly(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly.IsDynamic)
        {
            return [];
        }
        if (assembly != engine)
        {
            var engineName = engine.GetName().Name;
            var refersToEngine = false;
            foreach (var r in assembly.GetReferencedAssemblies())
            {
                refersToEngine |= r.Name == engineName;
            }
            if (!refersToEngine)
            {
                return [];
            }
        }
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        var found = new List<FieldInfo>();
        foreach (var t in types)
        {
            if (t is null || t.ContainsGenericParameters || !t.IsSubclassOf(typeof(Component)))
            {
                continue;
            }
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (!f.IsLiteral && !f.IsInitOnly && typeof(EngineObject).IsAssignableFrom(f.FieldType))
                {
                    found.Add(f);
                }
            }
        }
        return found.ToArray();
    }
}
