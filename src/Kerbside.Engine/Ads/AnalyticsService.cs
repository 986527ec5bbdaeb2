using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Our own analytics service: every event goes into the "analytics" table of a local
/// SQLite outbox, which an uploader would send on. Recording only queues the event; a
/// writer thread stores the queue in batches, so no frame waits on the disk. Quitting the
/// run (or <see cref="Shutdown"/>) writes out the rest.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService, IEngineSystem, IDisposable
{
    public int Order => SystemOrder.Analytics;

    public const string FileName = "analytics.db";
    public const int MaxNameLength = 100;

    private readonly AnalyticsOutbox? outbox;
    private readonly List<AnalyticsEvent>? recorded;
    private long sequence;
    private bool shutDown;

    /// <summary>A service whose outbox is the file at <paramref name="path"/>; null keeps events in memory only.</summary>
    public AnalyticsService(string? path, bool keepRecorded = false)
    {
        if (keepRecorded)
        {
            recorded = new();
        }
        if (path is not null)
        {
            outbox = new AnalyticsOutbox(path);
        }
    }

    /// <summary>The run's service: its outbox lies in the data folder registered for the run, if any.</summary>
    public AnalyticsService()
        : this(
            Runtime.HasCurrent && Runtime.Current.GetService<AnalyticsLocation>() is { } at
                ? System.IO.Path.Combine(at.Folder, FileName)
                : null,
            Runtime.HasCurrent && Runtime.Current.GetService<AnalyticsRecording>() is not null)
    {
    }

    /// <summary>
    /// Every event recorded in this run, in order, when the run asked for them with
    /// <see cref="KeepRecorded"/> (tests); otherwise empty, so a long run keeps nothing of them in memory.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Recorded => (IReadOnlyList<AnalyticsEvent>?)recorded ?? [];

    /// <summary>Makes this run's service keep every event in <see cref="Recorded"/> as well (before its first use).</summary>
    public static void KeepRecorded(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(new AnalyticsRecording());
    }

    public string? OutboxPath => outbox?.Path;

    /// <summary>The service of this run: a real provider's adapter registered by the host, else ours.</summary>
    public static IAnalyticsService Current =>
        Runtime.Current.GetService<IAnalyticsService>() ?? Runtime.Current.GetSystem<AnalyticsService>();

    /// <summary>Makes this run's service keep its outbox in <paramref name="dataFolder"/> (before its first use).</summary>
    public static void UseDataFolder(Runtime runtime, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(new AnalyticsLocation(dataFolder));
    }

    public AnalyticsResult ScreenVisit(string screenName) =>
        Record("screen_visit", new Dictionary<string, object> { ["screen_name"] = screenName ?? "" });

    public AnalyticsResult LevelComplete(int levelIndex) =>
        Record("level_complete", new Dictionary<string, object> { ["level_index"] = levelIndex });

    public AnalyticsResult LevelFail(int levelIndex) =>
        Record("level_fail", new Dictionary<string, object> { ["level_index"] = levelIndex });

    public AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Record(name, parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters));

    private AnalyticsResult Record(string name, Dictionary<string, object> parameters)
    {
        if (shutDown)
        {
            return AnalyticsResult.NotInitialized;
        }
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength)
        {
            return AnalyticsResult.InvalidData;
        }
        foreach (var (key, value) in parameters)
        {
            if (string.IsNullOrEmpty(key) || value is not (string or int or long or float or double or bool))
            {
                return AnalyticsResult.InvalidData;
            }
            // The outbox stores JSON, which has no NaN nor infinities.
            if ((value is double d && !double.IsFinite(d)) || (value is float f && !float.IsFinite(f)))
            {
                return AnalyticsResult.InvalidData;
            }
        }
        var e = new AnalyticsEvent(++sequence, Runtime.HasCurrent ? Runtime.Current.Time.RealTime : 0.0, name, parameters);
        recorded?.Add(e);
        outbox?.Enqueue(e);
        return AnalyticsResult.Ok;
    }

    public void Flush() => outbox?.Flush();

    /// <summary>Writes out the rest and stops the writer; later events are refused.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }
        shutDown = true;
        outbox?.Dispose();
        ReportProblems();
    }

    public void Dispose() => Shutdown();

    void IEngineSystem.EndOfFrame()
    {
        ReportProblems();
        if (Runtime.HasCurrent && Runtime.Current.QuitRequested)
        {
            Shutdown();
        }
    }

    /// <summary>The writer's problems reach the log on the main thread.</summary>
    private void ReportProblems()
    {
        if (outbox is null)
        {
            return;
        }
        while (outbox.TakeProblem() is { } line)
        {
            Log.Line(line);
        }
    }
}
