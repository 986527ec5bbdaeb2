namespace Kerbside.Engine.Core;

/// <summary>Scenes of the build, registered by name with a builder, and the loads between them.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<SceneBuild>> builders = new(StringComparer.Ordinal);
    private PendingLoad? pending;

    internal SceneRegistry()
    {
        Active = new Scene("(empty)", live: true);
        Kept = new Scene("DontDestroyOnLoad", live: true);
    }

    public Scene Active { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>Set while a builder step runs, so that new objects go to the scene under construction.</summary>
    internal Scene? Building { get; set; }

    internal Scene SceneForNewObjects => Building ?? Active;

    private readonly Scene staging = new("(staging)", live: false);

    /// <summary>Within the scope new objects go to a scene that is never live (template copies in progress).</summary>
    internal StagingScope Staging()
    {
        var scope = new StagingScope(this, Building);
        Building = staging;
        return scope;
    }

    internal readonly struct StagingScope(SceneRegistry owner, Scene? previous) : IDisposable
    {
        public void Dispose() => owner.Building = previous;
    }

    /// <summary>The name of the scene loaded last.</summary>
    public string ActiveName => Active.Name;

    public bool IsLoading => pending is not null;

    public void Register(string name, Action<SceneBuild> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    public bool Has(string name) => builders.ContainsKey(name);

    internal void KeepAcrossLoads(GameObject root)
    {
        if (root.Scene == Kept)
        {
            return;
        }
        if (root.Scene.IsLive)
        {
            SceneMembership.SetRootScene(root, Kept);
        }
        else if (!keepOnSwitch.Contains(root))
        {
            // Asked while its scene is still being built: it joins the kept objects when that scene goes live.
            keepOnSwitch.Add(root);
        }
    }

    private readonly List<GameObject> keepOnSwitch = new();

    private double buildBudget;
    private Func<double>? buildClock;

    /// <summary>
    /// Lets an asynchronous load run as many build steps in a frame as fit in
    /// <paramref name="seconds"/> of real time, read from <paramref name="realSeconds"/>; at
    /// least one step runs each frame, and the progress follows the steps done. Without a
    /// budget one step runs a frame, as a headless run needs to stay the same on every machine.
    /// </summary>
    public void SetBuildBudget(double seconds, Func<double> realSeconds)
    {
        ArgumentNullException.ThrowIfNull(realSeconds);
        buildBudget = seconds;
        buildClock = realSeconds;
    }

    /// <summary>How many times unloading a scene may find new objects made by the OnDestroy of its own.</summary>
    private const int MaxTeardownRounds = 8;

    /// <summary>Asks for a scene switch at the end of this frame. False (with a log line) for a scene the build lacks.</summary>
    public bool Load(string name)
    {
        if (!Has(name))
        {
            Log.Error($"Scene \"{name}\" is not in the build");
            return false;
        }
        Abandon();
        pending = new PendingLoad(name, null);
        return true;
    }

    /// <summary>Starts building a scene over the coming frames; null (with a log line) for a scene the build lacks.</summary>
    public AsyncOperation? LoadAsync(string name)
    {
        if (!Has(name))
        {
            Log.Error($"Scene \"{name}\" is not in the build");
            return null;
        }
        Abandon();
        var op = new AsyncOperation { SceneName = name };
        pending = new PendingLoad(name, op);
        return op;
    }

    /// <summary>Builds and activates the first scene at once (before the first frame).</summary>
    internal void LoadImmediately(string name)
    {
        if (!Load(name))
        {
            return;
        }
        EndOfFrame(Runtime.Current);
    }

    private void Abandon()
    {
        keepOnSwitch.Clear();
        if (pending?.Scene is { } s)
        {
            foreach (var root in s.RootList.ToArray())
            {
                MarkDestroyed(root);
            }
        }
        pending = null;
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.IsDestroyRequested = true;
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
            c.IsDestroyRequested = true;
        }
        foreach (var child in go.transform.Children)
        {
            MarkDestroyed(child.gameObject);
        }
    }

    /// <summary>Advances a pending load: one build step for an asynchronous one, all of them otherwise; switches when built.</summary>
    internal void EndOfFrame(Runtime rt)
    {
        var load = pending;
        if (load is null)
        {
            return;
        }
        var started = buildClock?.Invoke() ?? 0.0;
        // Kept out of line: a lambda here would capture the load and cost an allocation every frame.
        load.Build ??= BeginBuild(load);
        var steps = load.Build.Steps;
        if (load.Op is null)
        {
            while (load.Next < steps.Count)
            {
                RunStep(load.Scene!, steps[load.Next++]);
            }
        }
        else if (load.Next < steps.Count)
        {
            do
            {
                RunStep(load.Scene!, steps[load.Next++]);
            }
            while (load.Next < steps.Count && pending == load && buildClock is not null && buildClock() - started < buildBudget);
            load.Op.progress = steps.Count == 0 ? 1f : (float)load.Next / (steps.Count + 1);
            if (load.Next < steps.Count)
            {
                return;
            }
        }
        if (pending != load)
        {
            return; // a builder asked for another load
        }
        pending = null;
        Switch(rt, load.Scene!);
        if (load.Op is not null)
        {
            load.Op.progress = 1f;
            load.Op.isDone = true;
        }
    }

    private SceneBuild BeginBuild(PendingLoad load)
    {
        var scene = new Scene(load.Name, live: false);
        load.Scene = scene;
        var build = new SceneBuild(scene);
        load.Build = build;
        var builder = builders[load.Name];
        RunStep(scene, () => builder(build));
        return build;
    }

    private void RunStep(Scene scene, Action step)
    {
        var previous = Building;
        Building = scene;
        try
        {
            step();
        }
        finally
        {
            Building = previous;
        }
    }

    private void Switch(Runtime rt, Scene next)
    {
        // Objects made while the old scene goes (an OnDestroy that spawns something) land in
        // it too; they go as well, so nothing is left running outside every scene.
        var old = Active;
        for (var round = 0; old.RootList.Count > 0; round++)
        {
            if (round == MaxTeardownRounds)
            {
                Log.Error($"Objects kept appearing while scene \"{old.Name}\" was unloaded; dropping {old.RootList.Count} of them");
                foreach (var root in old.RootList)
                {
                    MarkDestroyed(root);
                }
                old.RootList.Clear();
                break;
            }
            foreach (var root in old.RootList.ToArray())
            {
                rt.Destroys.Request(root);
            }
            rt.Destroys.Process();
        }
        Active = next;
        next.IsLive = true;
        var roots = next.RootList.ToArray();
        foreach (var go in keepOnSwitch)
        {
            if (go.Scene == next && go.transform.parent is null && !go.IsDestroyRequested)
            {
                SceneMembership.SetRootScene(go, Kept);
            }
        }
        keepOnSwitch.Clear();
        foreach (var root in roots)
        {
            if (!root.IsDestroyRequested)
            {
                Lifecycle.Activate(root);
            }
        }
    }

    private sealed class PendingLoad(string name, AsyncOperation? op)
    {
        public string Name { get; } = name;

        public AsyncOperation? Op { get; } = op;

        public Scene? Scene { get; set; }

        public SceneBuild? Build { get; set; }

        public int Next { get; set; }
    }
}

/// <summary>The game's door to scene loading.</summary>
public static class SceneManager
{
    public static bool LoadScene(string name) => Runtime.Current.Scenes.Load(name);

    public static AsyncOperation? LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadAsync(name);

    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    public static bool IsInBuild(string name) => Runtime.Current.Scenes.Has(name);
}

/// <summary>Assets are procedural and owned by the drawing backend; releasing them is a hint.</summary>
public static class Resources
{
    public static AsyncOperation UnloadUnusedAssets()
    {
        Runtime.Current.ReleaseUnusedAssetsRequested = true;
        return new AsyncOperation { progress = 1f, isDone = true, SceneName = "" };
    }
}
