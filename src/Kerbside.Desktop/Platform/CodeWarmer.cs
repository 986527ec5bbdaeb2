using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Compiles the engine's and the game's code on a background thread once the first scene is up,
/// so that the menu's later frames and the first level load find their methods compiled
/// instead of waiting for the compiler one method at a time. Only code that needs no generic
/// arguments can be compiled ahead; the rest compiles on first use as before.
/// </summary>
internal static class CodeWarmer
{
    private static int started;

    /// <summary>Starts the warming once per process; the assemblies are warmed in the order given.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }
        var thread = new Thread(() => Warm(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warmer",
        };
        thread.Start();
    }

    /// <summary>When the warming finished (a stopwatch timestamp), or 0 while it runs or before it starts.</summary>
    public static long FinishedAt => Volatile.Read(ref finishedAt);

    private static long finishedAt;

    private static void Warm(Assembly[] assemblies)
    {
        WarmAll(assemblies);
        Volatile.Write(ref finishedAt, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static void WarmAll(Assembly[] assemblies)
    {
        // Generic types as the code holds them in fields (a dictionary keyed by a struct, a
        // physics tree of proxies) cannot be found by type: they are gathered on the way and
        // compiled for those arguments after the rest.
        var seen = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            var constructed = new List<Type>();
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                Prepare(type, null);
                Gather(type, constructed, seen);
            }
            for (var i = 0; i < constructed.Count; i++)
            {
                var type = constructed[i];
                Prepare(type, Array.ConvertAll(type.GetGenericArguments(), a => a.TypeHandle));
                // Into what they hold: the tree a broad phase keeps, the entries of a dictionary.
                Gather(type, constructed, seen);
            }
        }
    }

    private static void Gather(Type type, List<Type> constructed, HashSet<Type> seen)
    {
        FieldInfo[] fields;
        try
        {
            fields = type.GetFields(All);
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException or BadImageFormatException)
        {
            return;
        }
        foreach (var field in fields)
        {
            var t = field.FieldType;
            while (t.HasElementType)
            {
                t = t.GetElementType()!;
            }
            if (t.IsConstructedGenericType && !t.ContainsGenericParameters && seen.Add(t))
            {
                constructed.Add(t);
            }
        }
    }

    private static void Prepare(Type type, RuntimeTypeHandle[]? instantiation)
    {
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
            {
                continue;
            }
            try
            {
                if (instantiation is null)
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                else
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // Left to compile on first use.
            }
        }
    }
}
