using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Reliability;

/// <summary>The managed heap after a full collection and the open file handles, after a number of cycles.</summary>
public readonly record struct SoakSample(int Cycles, long HeapBytes, int OpenFiles)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Cycles} cycles: heap {HeapBytes / 1024.0:0.0} KB, {OpenFiles} open files");
}

/// <summary>What a soak found: the samples, and the first fault if any.</summary>
public sealed record SoakReport(IReadOnlyList<SoakSample> Samples, string? Fault)
{
    public bool Passed => Fault is null;

    /// <summary>Heap growth from the first sample (after the warm-up) to the last.</summary>
    public long HeapGrowth => Samples.Count < 2 ? 0 : Samples[^1].HeapBytes - Samples[0].HeapBytes;

    public int FileGrowth => Samples.Count < 2 ? 0 : Samples[^1].OpenFiles - Samples[0].OpenFiles;
}

/// <summary>
/// Goes from the main menu into the first story level and back, again and again, through
/// the real buttons (closing any ad on the way), measuring the heap and the open files.
/// </summary>
public sealed class Soak
{
    /// <summary>Cycles run before the first sample, so caches and first-use allocations settle.</summary>
    public const int WarmUp = 20;

    // More script events than any one cycle needs: a cycle that takes longer is stuck.
    private const int CycleBound = 400;

    private enum Step
    {
        Menu,
        Grid,
        Play,
        Loading,
        Driving,
        Paused,
        Returning,
    }

    private readonly int cycles;
    private readonly int every;
    private readonly List<SoakSample> samples = new();
    private ScreenReader? screen;
    private Step step;
    private int done;
    private int eventsInCycle;
    private string? fault;

    public Soak(int cycles, int every = 100)
    {
        this.cycles = cycles;
        this.every = every;
    }

    /// <summary>Runs the cycles on a fresh data folder of its own, deleted afterwards; <paramref name="progress"/> hears each sample.</summary>
    public SoakReport Run(Action<SoakSample>? progress = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new RunOptions { Headless = true, Seed = 1, DataDir = folder };
            var capture = new LogCapture();
            using var host = Host.Start(rt =>
            {
                Log.AddSink(capture);
                Rng.Seed(1);
                rt.SetService(options);
                rt.Screen.Resize(ScreenSize.Default.Width, ScreenSize.Default.Height);
                GameEntry.Register(rt);
            }, GameEntry.FirstScene, new ManualClock(1.0 / RunOptions.HeadlessFrameRate));
            screen = new ScreenReader(host.Runtime);
            var runner = new ScriptRunner(new Script([]), host.Runtime, capture, Next);
            host.Input = runner;
            var measured = -1;
            while (fault is null && !runner.Finished && host.Running)
            {
                host.Step();
                if (Debugger.ReportedFaults.Count > 0)
                {
                    fault = $"component fault in cycle {done + 1}: {Debugger.ReportedFaults[0].Message}";
                }
                if (capture.Entries.FirstOrDefault(e => e.Level == LogLevel.Error) is { Line: { } error })
                {
                    fault = $"error line in cycle {done + 1}: {error}";
                }
                if (done != measured && step == Step.Menu && (done == WarmUp || (done > WarmUp && (done - WarmUp) % every == 0) || done == cycles))
                {
                    measured = done;
                    // Lines kept for the script's own expectations are not the game's memory.
                    capture.Clear();
                    // The outbox opens its file at its first batch: have it open at every sample alike.
                    Engine.Ads.AnalyticsService.Current.Flush();
                    var sample = Measure(done);
                    samples.Add(sample);
                    progress?.Invoke(sample);
                }
            }
            if (fault is null && runner.Failure is { } failure)
            {
                fault = failure;
            }
        }
        finally
        {
            screen = null;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return new SoakReport(samples, fault);
    }

    public static SoakSample Measure(int cycles)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new SoakSample(cycles, GC.GetTotalMemory(forceFullCollection: true), OpenFiles());
    }

    /// <summary>The files the process holds open, loaded code aside (Linux); -1 where they cannot be counted.</summary>
    public static int OpenFiles()
    {
        try
        {
            // Files only: assemblies and native libraries the runtime maps as it first needs them are
            // code, and pipes and event handles are the runtime's own, made when its timers first run.
            return Directory.GetFileSystemEntries("/proc/self/fd").Count(static fd => IsOpenFile(fd));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static bool IsOpenFile(string fd)
    {
        try
        {
            var target = new FileInfo(fd).LinkTarget ?? "";
            return target.StartsWith('/') && !target.StartsWith("/dev/", StringComparison.Ordinal)
                && !target.EndsWith(".dll", StringComparison.Ordinal) && !target.Contains(".so", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private ScriptCommand? Next()
    {
        if (fault is not null || done >= cycles)
        {
            return null;
        }
        if (++eventsInCycle > CycleBound)
        {
            fault = $"cycle {done + 1} did not come back to the menu within {CycleBound} events (stuck at {step})";
            return null;
        }
        return ScriptParser.Parse(Line(), "soak").Commands[0];
    }

    private string Line()
    {
        var s = screen!;
        foreach (var any in new[] { "CloseAd", "AcceptBtnClicked" })
        {
            if (s.FirstClickable(any) is { } path)
            {
                return "click " + ScreenReader.Quote(path);
            }
        }
        switch (step)
        {
            case Step.Menu when s.AtMainMenu():
                step = Step.Grid;
                return "click SelectAndLoadStoryMode";
            case Step.Grid when s.Clickable("Level01"):
                step = Step.Play;
                return "click Level01";
            case Step.Play when s.Clickable("OpenMenu_StartGame"):
                step = Step.Loading;
                return "click OpenMenu_StartGame";
            case Step.Loading when s.Clickable("LetsStart"):
                step = Step.Driving;
                return "click LetsStart";
            case Step.Driving when s.Clickable("OnPause"):
                step = Step.Paused;
                return "hold W 0.5";
            case Step.Paused when s.Clickable("OnPause"):
                step = Step.Returning;
                return "click OnPause";
            case Step.Returning when s.FirstClickable("Home") is { } home:
                return "click " + ScreenReader.Quote(home);
            case Step.Returning when s.AtMainMenu():
                done++;
                eventsInCycle = 0;
                step = Step.Menu;
                return "wait 1 frames";
            default:
                return "wait 5 frames";
        }
    }
}
