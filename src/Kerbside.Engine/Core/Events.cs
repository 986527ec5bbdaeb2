using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>
/// A call bound when a scene is built, stored as data (target component, method, argument),
/// so that a copy of a template binds to its own components.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    public PersistentCall(Component target, string method, object? argument = null, bool dynamic = false)
    {
        Target = target;
        Method = method;
        Argument = argument;
        Dynamic = dynamic;
    }

    public Component Target { get; }

    public string Method { get; }

    /// <summary>The fixed argument, or null for a method that takes none.</summary>
    public object? Argument { get; }

    /// <summary>When true the event's own value is passed instead of a fixed argument.</summary>
    public bool Dynamic { get; }

    internal PersistentCall Remapped(CloneMap map) =>
        new((Component)map.Map(Target), Method, Argument is EngineObject o ? map.Map(o) : Argument, Dynamic);

    internal void Invoke(object? eventValue, Type? eventType)
    {
        if (!EngineObject.IsAlive(Target))
        {
            return;
        }
        var argType = Dynamic ? eventType : Argument?.GetType();
        var m = Cache.GetOrAdd((Target.GetType(), Method, argType), k => Find(k.Item1, k.Item2, k.Item3));
        if (m is null)
        {
            Log.Error($"{Target.GetType().Name} has no method {Method} to bind");
            return;
        }
        var args = m.GetParameters().Length == 0 ? null : new[] { Dynamic ? eventValue : Argument };
        try
        {
            m.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static MethodInfo? Find(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (argType is null)
        {
            return type.GetMethod(name, flags, binder: null, Type.EmptyTypes, modifiers: null);
        }
        return type.GetMethods(flags).FirstOrDefault(m =>
            m.Name == name && m.GetParameters() is { Length: 1 } p && p[0].ParameterType.IsAssignableFrom(argType));
    }

    public override string ToString() => Argument is null ? Method : $"{Method}_{Argument}";
}

/// <summary>An event with build-time bindings (kept) and run-time listeners (removable).</summary>
public class BoundEvent : ICloneData
{
    private readonly List<PersistentCall> persistent = new();
    private readonly List<Action> listeners = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public int ListenerCount => listeners.Count;

    /// <summary>Binds a method of a component by name, as a scene builder does.</summary>
    public void AddPersistent(Component target, string method, object? argument = null) =>
        persistent.Add(new PersistentCall(target, method, argument));

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; build-time bindings stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var p in persistent.ToArray())
        {
            p.Invoke(null, null);
        }
        foreach (var l in listeners.ToArray())
        {
            l();
        }
    }

    object ICloneData.CloneFor(CloneMap map)
    {
        // The same kind as this one, so a field typed as a subclass of the event takes the copy.
        var copy = (BoundEvent)Activator.CreateInstance(GetType())!;
        foreach (var p in persistent)
        {
            copy.persistent.Add(p.Remapped(map));
        }
        return copy;
    }
}

/// <summary>An event carrying a value (a slider's new value).</summary>
public class BoundEvent<T> : ICloneData
{
    private readonly List<PersistentCall> persistent = new();
    private readonly List<Action<T>> listeners = new();

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public int ListenerCount => listeners.Count;

    public void AddPersistent(Component target, string method, object? argument = null) =>
        persistent.Add(new PersistentCall(target, method, argument));

    /// <summary>Binds a method that receives the event's value.</summary>
    public void AddPersistentDynamic(Component target, string method) =>
        persistent.Add(new PersistentCall(target, method, null, dynamic: true));

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var p in persistent.ToArray())
        {
            p.Invoke(value, typeof(T));
        }
        foreach (var l in listeners.ToArray())
        {
            l(value);
        }
    }

    object ICloneData.CloneFor(CloneMap map)
    {
        var copy = (BoundEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var p in persistent)
        {
            copy.persistent.Add(p.Remapped(map));
        }
        return copy;
    }
}
