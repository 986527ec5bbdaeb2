/*
 * Runs iterator bodies a piece at a time, each piece ending at a yield that says what to wait for.
 * Start runs a body at once up to its first real wait; from then on Runtime.RunFrame calls Resume
 * once a frame, which tests the recorded waits with Ready and passes the routines that are due to
 * Advance. A Coroutine carries the state between these calls: its stack of iterators and its
 * current wait. Stopping only marks a routine finished, and Resume drops it from the list
 * afterwards.
 */
using System.Collections;

namespace Kerbside.Engine.Core;

/// <summary>Waits this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A started routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost iterator is on top and is the only one stepped; those below it wait for it to
    /// end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>
    /// Set after a stop, a fault or a refused start as well, so a routine waiting on this one goes
    /// on in those cases too.
    /// </summary>
    public bool IsFinished { get; internal set; }

    /// <summary>
    /// Selects which of the fields below count; the others may be left over from an earlier wait.
    /// Until is a point on the clock, not a duration.
    /// </summary>
    internal WaitKind Kind;
    internal double Until;
    internal int Frame;
    internal object? WaitOn;
}

internal enum WaitKind
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    Load,
    Routine,
    Until,
    While,
}

/// <summary>Steps the routines of a run once per frame.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding: 0.1f widens to 0.1000000015, which six steps of 1/60 s just miss, and the
    /// wait would last a seventh frame.
    /// </summary>
    private const double Tolerance = 1e-6;
    private readonly List<Coroutine> active = new();

    public int Count => active.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var c = new Coroutine(owner);
        c.Stack.Push(body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            c.IsFinished = true;
            return c;
        }
        // Listed before its first step, so StopAll finds it if that step deactivates the owner.
        active.Add(c);
        Advance(c);
        return c;
    }

    internal static void Stop(Coroutine c)
    {
        c.IsFinished = true;
        c.Stack.Clear();
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in active)
        {
            if (c.Owner == owner)
            {
                Stop(c);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Resume(TimeState time)
    {
        // Routines started during the pass are appended and have already taken their first step in
        // Start, so they are left for the next frame.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            if (!c.IsFinished && Ready(c, time))
            {
                Advance(c);
            }
        }
        active.RemoveAll(c => c.IsFinished);
    }

    /// <summary>
    /// The frame test matters because Resume runs after Update: a null yielded from Update in frame
    /// 10 must not end in that same frame, but in 11. A routine waiting on one later in the list
    /// sees its end a frame late.
    /// </summary>
    private static bool Ready(Coroutine c, TimeState time) => c.Kind switch
    {
        WaitKind.NextFrame => time.FrameCount > c.Frame,
        // A timed wait, even of 0 s, lasts at least until the next frame.
        WaitKind.GameTime => time.FrameCount > c.Frame && time.GameTime + Tolerance >= c.Until,
        WaitKind.RealTime => time.FrameCount > c.Frame && time.RealTime + Tolerance >= c.Until,
        WaitKind.Load => ((AsyncOperation)c.WaitOn!).isDone,
        WaitKind.Routine => ((Coroutine)c.WaitOn!).IsFinished,
        WaitKind.Until => ((Func<bool>)c.WaitOn!)(),
        WaitKind.While => !((Func<bool>)c.WaitOn!)(),
        _ => true,
    };

    private static void Advance(Coroutine c)
    {
        var time = Runtime.Current.Time;
        while (c.Stack.Count > 0 && !c.IsFinished)
        {
            if (c.Owner.IsDestroyed)
            {
                c.IsFinished = true;
                return;
            }
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"routine of {c.Owner} failed: {e.Message}");
                c.IsFinished = true;
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (c.IsFinished)
            {
                return; // stopped from inside
            }
            if (!moved)
            {
                c.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    c.Kind = WaitKind.NextFrame;
                    c.Frame = time.FrameCount;
                    return;
                // Nested bodies cost no frame: the inner one starts now, and the outer one goes on
                // in the frame where it ends.
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsFinished)
                    {
                        continue;
                    }
                    c.Kind = WaitKind.Routine;
                    c.WaitOn = other;
                    return;
                case WaitForSeconds w:
                    c.Kind = WaitKind.GameTime;
                    // Counted from this frame's time, so overshoot adds up: with 0.04 s frames,
                    // repeated 0.1 s waits end at 0.12 and 0.24.
                    c.Until = time.GameTime + w.Seconds;
                    c.Frame = time.FrameCount;
                    return;
                case WaitForSecondsRealtime w:
                    c.Kind = WaitKind.RealTime;
                    c.Until = time.RealTime + w.Seconds;
                    c.Frame = time.FrameCount;
                    return;
                case AsyncOperation op:
                    if (op.isDone)
                    {
                        continue;
                    }
                    c.Kind = WaitKind.Load;
                    c.WaitOn = op;
                    return;
                case WaitUntil u:
                    if (u.Condition())
                    {
                        continue;
                    }
                    c.Kind = WaitKind.Until;
                    c.WaitOn = u.Condition;
                    return;
                case WaitWhile w:
                    if (!w.Condition())
                    {
                        continue;
                    }
                    c.Kind = WaitKind.While;
                    c.WaitOn = w.Condition;
                    return;
                // Any other yielded value, such as a number, waits one frame like null.
                default:
                    c.Kind = WaitKind.NextFrame;
                    c.Frame = time.FrameCount;
                    return;
            }
        }
        c.IsFinished = true;
    }
}
