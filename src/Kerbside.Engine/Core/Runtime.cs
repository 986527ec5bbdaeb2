namespace Kerbside.Engine.Core;

/// <summary>
/// One run of the program: its scenes, clocks, input, routines and systems, and the frame
/// that steps them in this order: input, starts, physics steps, updates, routines and
/// delayed calls (then callbacks posted to the main thread), late updates, drawing, end of
/// frame (destroys, then a scene switch).
/// Input from every source becomes action values at one point, <see cref="InputState.Settle"/>:
/// once when the input phase ends (after the systems' turn) and again before each physics step.
/// <para>
/// The engine systems take their turns after input, in each physics step, after the
/// routines and at the end of the frame, always in their declared order
/// (<see cref="SystemOrder"/>), however late each was created: widgets (pointer routing),
/// key capture (rebinding), tweens, physics, rendering, audio, input feeds (the autopilot),
/// the video-ad service, the ad network, analytics, and last the ad layer, which takes away
/// the frame's keys and actions while an ad shows.
/// </para>
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    private readonly SystemRegistry systems = new();
    private readonly ServiceRegistry services = new();
    private readonly SceneQueries queries;

    public Runtime()
    {
        Scenes = new SceneRegistry();
        Destroys = new DestroyQueue(this);
        queries = new SceneQueries(Scenes);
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

    /// <summary>
    /// Callbacks to run on the main thread, posted from any thread (an outside SDK's
    /// callbacks); they run each frame after the routines and delayed calls.
    /// </summary>
    public PostedCallbacks MainThread { get; } = new("main thread");

    internal FrameMessages Messages { get; } = new();

    internal DestroyQueue Destroys { get; }

    internal SceneQueries Queries => queries;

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
        Messages.Quit();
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

    /// <summary>The system of a kind for this run, created on first use; it takes its turns in its declared order.</summary>
    public T GetSystem<T>()
        where T : class, IEngineSystem, new() => systems.Get<T>();

    public T? FindSystem<T>()
        where T : class, IEngineSystem => systems.Find<T>();

    /// <summary>Run-wide services that the host provides (the preference store, the link opener, text measurement).</summary>
    public void SetService<T>(T service)
        where T : class => services.Set(service);

    public T? GetService<T>()
        where T : class => services.Get<T>();

    /// <summary>Every object of the live scenes (the active one, then the kept one), depth first.</summary>
    public IEnumerable<GameObject> AllObjects() => queries.AllObjects();

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> seconds; <paramref name="draw"/> draws it.</summary>
    public void RunFrame(double realDelta, IInputSource? input = null, Action? draw = null)
    {
        Time.BeginFrame(realDelta);
        Phase = "input";
        Input.BeginFrame();
        input?.Poll(Input);
        Messages.Focus(Input.Focused);
        systems.ForEach(static s => s.AfterInput());
        Input.Settle(step: false);

        Phase = "start";
        Messages.RunStarts();

        Phase = "physics";
        var steps = Time.TakeSteps();
        for (var i = 0; i < steps; i++)
        {
            // A component activated by the previous step's contact messages starts before
            // its first fixed update of this frame.
            if (i > 0)
            {
                Messages.RunStarts();
            }
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            Input.Settle(step: true);
            Messages.FixedUpdate();
            systems.ForEach(static s => s.PhysicsStep(TimeState.FixedStep));
            Time.InFixedStep = false;
        }

        Phase = "update";
        Messages.Update();

        Phase = "routines";
        Routines.Resume(Time);
        Invoker.Tick(Time);
        MainThread.Drain();
        systems.ForEach(static s => s.AfterRoutines());

        Phase = "late update";
        Messages.LateUpdate();

        Phase = "draw";
        draw?.Invoke();

        Phase = "end of frame";
        EndFrame();
        Phase = "idle";
    }

    /// <summary>End of frame: due destroys, destroyed objects leave, then a requested scene switch.</summary>
    internal void EndFrame()
    {
        Destroys.QueueDue();
        Destroys.Process();
        Scenes.EndOfFrame(this);
        Destroys.Process();
        Messages.Compact();
        systems.ForEach(static s => s.EndOfFrame());
    }
}
