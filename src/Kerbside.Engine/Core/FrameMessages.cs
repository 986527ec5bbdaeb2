using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>
/// The components that hear the per-frame messages, each kept in the list of the messages its
/// type overrides, so that a frame walks only those that listen. Destroyed components leave
/// the lists once per frame, after the destroys.
/// </summary>
internal sealed class FrameMessages
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly Queue<Behaviour> startQueue = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();

    // Focus messages go out only when the focus changed since the last frame.
    private bool focusedBefore = true;
    private readonly List<Behaviour> focusListeners = new();
    private readonly List<Behaviour> quitListeners = new();

    /// <summary>Set when something was destroyed, so the lists are swept at the end of the frame.</summary>
    public bool CompactNeeded { get; set; }

    public void QueueStart(Behaviour b) => startQueue.Enqueue(b);

    /// <summary>Registers an awoken behaviour for the per-frame messages it overrides.</summary>
    public void Track(Behaviour b)
    {
        var t = b.GetType();
        if (Overrides(t, nameof(Behaviour.FixedUpdate)))
        {
            fixedUpdaters.Add(b);
        }
        if (Overrides(t, nameof(Behaviour.Update)))
        {
            updaters.Add(b);
        }
        if (Overrides(t, nameof(Behaviour.LateUpdate)))
        {
            lateUpdaters.Add(b);
        }
        if (Overrides(t, nameof(Behaviour.OnApplicationQuit)))
        {
            quitListeners.Add(b);
        }
        if (Overrides(t, nameof(Behaviour.OnApplicationFocus), typeof(bool)))
        {
            focusListeners.Add(b);
        }
    }

    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var b = startQueue.Dequeue();
            // A copy that destroys itself in Awake (a second manager instance) never starts.
            if (b.Started || b.IsDestroyed || !b.EnabledLive || b.IsGoing)
            {
                continue;
            }
            b.Started = true;
            Guard(b, "Start", static x => x.Start());
        }
    }

    public void FixedUpdate() => Dispatch(fixedUpdaters, static b => b.FixedUpdate());

    public void Update() => Dispatch(updaters, static b => b.Update());

    public void LateUpdate() => Dispatch(lateUpdaters, static b => b.LateUpdate());

    public void Focus(bool focused)
    {
        if (focused != focusedBefore)
        {
            focusedBefore = focused;
            Dispatch(focusListeners, focused ? static b => b.OnApplicationFocus(true) : static b => b.OnApplicationFocus(false));
        }
    }

    public void Quit()
    {
        foreach (var b in quitListeners.ToArray())
        {
            if (!b.IsDestroyed)
            {
                b.OnApplicationQuit();
            }
        }
        quitListeners.Clear();
    }

    public void Compact()
    {
        if (!CompactNeeded)
        {
            return;
        }
        CompactNeeded = false;
        fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        updaters.RemoveAll(static b => b.IsDestroyed);
        lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        quitListeners.RemoveAll(static b => b.IsDestroyed);
        focusListeners.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>A fault in one component is logged and the frame goes on, as an engine does.</summary>
    public static void Guard(Behaviour b, string? what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
        {
            Log.Error($"{b.GetType().Name} on {b.name}{(what is null ? "" : " in " + what)}: {e.GetType().Name}: {e.Message}");
            Debugger.Report(e);
        }
    }

    private static void Dispatch(List<Behaviour> list, Action<Behaviour> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.Started && b.EnabledLive && !b.IsDestroyed)
            {
                Guard(b, null, call);
            }
        }
    }

    private static bool Overrides(Type t, string method) => Overrides(t, method, Type.EmptyTypes);

    private static bool Overrides(Type t, string method, params Type[] parameters) =>
        OverrideCache.GetOrAdd((t, method), static (k, p) =>
        {
            var m = k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, p);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }, parameters);
}
