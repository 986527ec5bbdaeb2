using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>Delayed calls of a component's method by name, on game time.</summary>
public sealed class Invoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Entry> entries = new();

    internal void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        if (Resolve(target.GetType(), method) is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        entries.Add(new Entry(target, method, Runtime.Current.Time.GameTime + Math.Max(0f, delay), repeat));
    }

    internal void Cancel(Behaviour target, string? method) =>
        entries.RemoveAll(e => e.Target == target && (method is null || e.Method == method));

    internal bool IsPending(Behaviour target, string method) =>
        entries.Exists(e => e.Target == target && e.Method == method);

    internal void Tick(TimeState time)
    {
        var count = entries.Count;
        for (var i = 0; i < count && i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target.IsDestroyed)
            {
                e.Done = true;
                continue;
            }
            if (e.Done || time.GameTime + 1e-6 < e.Due)
            {
                continue;
            }
            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
            }
            else
            {
                e.Done = true;
            }
            try
            {
                Resolve(e.Target.GetType(), e.Method)!.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{e.Target.GetType().Name}.{e.Method} failed: {ex.InnerException?.Message}");
            }
        }
        entries.RemoveAll(e => e.Done);
    }

    internal static MethodInfo? Resolve(Type type, string method) =>
        Methods.GetOrAdd((type, method), k => k.Item1.GetMethod(
            k.Item2,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            Type.EmptyTypes,
            modifiers: null));

    private sealed class Entry(Behaviour target, string method, double due, float repeat)
    {
        public Behaviour Target { get; } = target;

        public string Method { get; } = method;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Done { get; set; }
    }
}
