using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>
/// One run of the program: its scenes, clocks, input, routines and systems, and the frame
/// that steps them in this order: input, starts, physics steps, updates, routines and
/// delayed calls, late updates, drawing, end of frame (destroys, then a scene switch).
/// Input from every source becomes action values at one point, <see cref="InputState.Settle"/>:
/// once when the input phase ends (after the systems' turn) and again before each physics step.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> quitListeners = new();
    private readonly List<Behaviour> focusListeners = new();
    private bool focusedBefore = true;
    private readonly Queue<Behaviour> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Target, double Due)> laterDestroys = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private readonly Dictionary<Type, object> services = new();
    private bool compactNeeded;

    public Runtime()
    {
        Scenes = new SceneRegistry();
    }

    /// <summary>The run in progress. Every engine facade (Time, Input, SceneManager) reads it.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no run has been started");

    public static bool HasCurrent => current is not null;

    public TimeState Time { get; } = new();

    public InputState Input { get; } = new();

    public ScreenState Screen { get; } = new();

    public SceneRegistry Scenes { get; }

    public RoutineScheduler Routines { get; } = new();

    public Invoker Invoker { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool ReleaseUnusedAssetsRequested { get; set; }

    /// <summary>The frame phase running now, for diagnostics.</summary>
    public string Phase { get; private set; } = "idle";

    /// <summary>
    /// Starts a fresh run: resets every run-scoped static, then makes this run current.
    /// </summary>
    public static Runtime StartNew()
    {
        current = null;
        RunStatics.ResetAll();
        var rt = new Runtime();
        current = rt;
        return rt;
    }

    /// <summary>Ends the run: quit messages, then the run is no longer current.</summary>
    public void Shutdown()
    {
        foreach (var b in quitListeners.ToArray())
        {
            if (!b.IsDestroyed)
            {
                b.OnApplicationQuit();
            }
        }
        quitListeners.Clear();
        if (current == this)
        {
            current = null;
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the run with an exit code for the process (a headless run returns it).</summary>
    public void RequestQuit(int exitCode)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>The exit code the game asked for when it quit; null when it gave none.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The system of a kind for this run, created on first use.</summary>
    public T GetSystem<T>()
        where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var created = new T();
        systemsByType[typeof(T)] = created;
        systems.Add(created);
        return created;
    }

    public T? FindSystem<T>()
        where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Run-wide services that the host provides (the preference store, the link opener, text measurement).</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> seconds; <paramref name="draw"/> draws it.</summary>
    public void RunFrame(double realDelta, IInputSource? input = null, Action? draw = null)
    {
        Time.BeginFrame(realDelta);
        Phase = "input";
        Input.BeginFrame();
        input?.Poll(Input);
        if (Input.Focused != focusedBefore)
        {
            focusedBefore = Input.Focused;
            Dispatch(focusListeners, Input.Focused ? static b => b.OnApplicationFocus(true) : static b => b.OnApplicationFocus(false));
        }
        ForSystems(static s => s.AfterInput());
        Input.Settle(step: false);

        Phase = "start";
        RunStarts();

        Phase = "physics";
        var steps = Time.TakeSteps();
        for (var i = 0; i < steps; i++)
        {
            // A component activated by the previous step's contact messages starts before
            // its first fixed update of this frame.
            if (i > 0)
            {
                RunStarts();
            }
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            Input.Settle(step: true);
            Dispatch(fixedUpdaters, static b => b.FixedUpdate());
            ForSystems(static s => s.PhysicsStep(TimeState.FixedStep));
            Time.InFixedStep = false;
        }

        Phase = "update";
        Dispatch(updaters, static b => b.Update());

        Phase = "routines";
        Routines.Resume(Time);
        Invoker.Tick(Time);
        ForSystems(static s => s.AfterRoutines());

        Phase = "late update";
        Dispatch(lateUpdaters, static b => b.LateUpdate());

        Phase = "draw";
        draw?.Invoke();

        Phase = "end of frame";
        EndFrame();
        Phase = "idle";
    }

    /// <summary>End of frame: due destroys, destroyed objects leave, then a requested scene switch.</summary>
    internal void EndFrame()
    {
        for (var i = laterDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.GameTime + 1e-6 >= laterDestroys[i].Due)
            {
                RequestDestroy(laterDestroys[i].Target);
                laterDestroys.RemoveAt(i);
            }
        }
        ProcessDestroys();
        Scenes.EndOfFrame(this);
        ProcessDestroys();
        Compact();
        ForSystems(static s => s.EndOfFrame());
    }

    private void ForSystems(Action<IEngineSystem> call)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            call(systems[i]);
        }
    }

    private void RunStarts()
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

    /// <summary>A fault in one component is logged and the frame goes on, as an engine does.</summary>
    internal static void Guard(Behaviour b, string? what, Action<Behaviour> call)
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

    internal void QueueStart(Behaviour b) => startQueue.Enqueue(b);

    /// <summary>Registers an awoken behaviour for the per-frame messages it overrides.</summary>
    internal void Track(Behaviour b)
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

    private static bool Overrides(Type t, string method) => Overrides(t, method, Type.EmptyTypes);

    private static bool Overrides(Type t, string method, params Type[] parameters) =>
        OverrideCache.GetOrAdd((t, method), static (k, p) =>
        {
            var m = k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, p);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }, parameters);

    private void Compact()
    {
        if (!compactNeeded)
        {
            return;
        }
        compactNeeded = false;
        fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        updaters.RemoveAll(static b => b.IsDestroyed);
        lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        quitListeners.RemoveAll(static b => b.IsDestroyed);
        focusListeners.RemoveAll(static b => b.IsDestroyed);
    }

    internal void RequestDestroy(EngineObject o)
    {
        if (o.IsDestroyRequested)
        {
            return;
        }
        if (o is Transform)
        {
            Log.Error("Destroying a transform is not allowed; destroy its object");
            return;
        }
        o.IsDestroyRequested = true;
        destroyQueue.Add(o);
    }

    internal void RequestDestroyLater(EngineObject o, float seconds) => laterDestroys.Add((o, Time.GameTime + seconds));

    /// <summary>Removes everything asked to go, including what their OnDestroy asks for.</summary>
    internal void ProcessDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            compactNeeded = true;
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o.IsDestroyed)
                {
                    continue;
                }
                switch (o)
                {
                    case GameObject go:
                        DestroyObject(go);
                        break;
                    case Component c:
                        DestroyComponent(c);
                        break;
                }
            }
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.activeInHierarchy)
        {
            Lifecycle.Deactivate(go);
        }
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent is null)
        {
            go.Scene.RemoveRoot(go);
        }
        else
        {
            parent.DetachChild(go.transform);
            go.transform.ClearParentForDestroy();
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                Invoker.Cancel(b, null);
                if (b.Awoken)
                {
                    Guard(b, "OnDestroy", static x => x.OnDestroy());
                }
            }
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            DestroyTree(child.gameObject);
        }
        go.IsDestroyRequested = true;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Lifecycle.DisableLive(b);
            Routines.StopAll(b);
            Invoker.Cancel(b, null);
            if (b.Awoken)
            {
                Guard(b, "OnDestroy", static x => x.OnDestroy());
            }
        }
        c.IsDestroyed = true;
        if (!c.gameObject.IsDestroyed)
        {
            c.gameObject.RemoveComponent(c);
        }
    }

    /// <summary>Every object of the live scenes (the active one, then the kept one), depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var go in Walk(root))
                {
                    yield return go;
                }
            }
        }
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return Scenes.Active;
        yield return Scenes.Kept;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
        {
            foreach (var g in Walk(child.gameObject))
            {
                yield return g;
            }
        }
    }

    internal T? FindFirst<T>()
        where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy || !EngineObject.IsAlive(go))
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (c is T t && EngineObject.IsAlive(c))
                {
                    return t;
                }
            }
        }
        return null;
    }

    internal List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy || !EngineObject.IsAlive(go))
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (c is T t && EngineObject.IsAlive(c))
                {
                    list.Add(t);
                }
            }
        }
        return list;
    }

    /// <summary>
    /// Objects whose path of names ends with the given '/'-separated names (each name must
    /// be the parent of the next).
    /// </summary>
    public List<GameObject> FindByPath(string path, bool activeOnly)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<GameObject>();
        if (parts.Length == 0)
        {
            return found;
        }
        foreach (var go in AllObjects())
        {
            if (go.IsDestroyRequested || (activeOnly && !go.activeInHierarchy) || go.name != parts[^1])
            {
                continue;
            }
            var t = go.transform.parent;
            var ok = true;
            for (var i = parts.Length - 2; i >= 0; i--)
            {
                if (t is null || t.gameObject.name != parts[i])
                {
                    ok = false;
                    break;
                }
                t = t.parent;
            }
            if (ok)
            {
                found.Add(go);
            }
        }
        return found;
    }
}

/// <summary>Lets tests see component faults that the frame would otherwise only log.</summary>
public static class Debugger
{
    private static readonly List<Exception> Faults = new();

    static Debugger() => RunStatics.Register(() =>
    {
        Faults.Clear();
        IsRethrowing = false;
    });

    /// <summary>When true, a component fault escapes the frame instead of being logged (tests).</summary>
    public static bool IsRethrowing { get; set; }

    public static IReadOnlyList<Exception> ReportedFaults => Faults;

    internal static void Report(Exception e) => Faults.Add(e);
}
