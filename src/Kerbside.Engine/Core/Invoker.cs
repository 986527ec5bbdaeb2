/*
 * Keeps a list of pending calls and runs those that are due when Tick is given the time. Schedule
 * adds entries, Cancel only flags them, and Tick invokes the due ones by reflection before
 * dropping the flagged ones. The method lookup is cached statically, so all invokers share it.
 */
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
        // An unknown name is logged and dropped here, which is why Tick can rely on Resolve giving
        // a method.
        if (Resolve(target.GetType(), method) is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        // A negative delay counts as zero; a repeat of zero or less means a single call.
        entries.Add(new Entry(target, method, Runtime.Current.Time.GameTime + Math.Max(0f, delay), repeat));
    }

    /// <summary>
    /// Marks the calls done rather than removing them, so that a call cancelled from inside
    /// another due call (or from itself) never shifts the list that <see cref="Tick"/> walks.
    /// </summary>
    internal void Cancel(Behaviour target, string? method)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Target == target && (method is null || e.Method == method))
            {
                e.Done = true;
            }
        }
    }

    internal bool IsPending(Behaviour target, string method) =>
        entries.Exists(e => !e.Done && e.Target == target && e.Method == method);

    internal void Tick(TimeState time)
    {
        // The count is taken up front, so calls scheduled by an invoked method wait for the next
        // Tick, even with zero delay.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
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
                // Counted from the previous due time, so lateness does not add up: due at 1.0 with
                // repeat 0.5 and run at 1.2, it is next due at 1.5. One Tick makes at most one
                // call per entry. The entry is updated before the call, so a Cancel from inside
                // the method still holds.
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
                // Reflection wraps what the method throws, so the cause is the inner exception.
                // The remaining entries still run, and a repeating one stays scheduled.
                Log.Error($"{e.Target.GetType().Name}.{e.Method} failed: {ex.InnerException?.Message}");
            }
        }
        if (entries.Count > 0)
        {
            entries.RemoveAll(static e => e.Done);
        }
    }

    /// <summary>
    /// Finds only methods without parameters, and not private ones declared in a base class. A
    /// failed lookup is cached as null too.
    /// </summary>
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
