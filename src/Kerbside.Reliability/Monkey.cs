using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Reliability;

/// <summary>What one monkey run found: the events it played and the first fault, if any.</summary>
public sealed record MonkeyReport(int Seed, int Events, int Frames, string? Fault, IReadOnlyList<string> ScriptLines, IReadOnlySet<string> Scenes)
{
    public bool Passed => Fault is null;
}

/// <summary>
/// Plays the whole game headless with random input drawn from a seed: clicks on the active,
/// interactable widgets, taps and holds of every bound key, drags on scroll views and
/// sliders, and waits. Every event is one script line, so a failing seed replays as a script.
/// A run fails on a component fault, an error line, an unhandled exception, or when the main
/// menu cannot be reached within <see cref="HomeBound"/> events (it tries every
/// <see cref="HomeEvery"/> events and at the end).
/// </summary>
public sealed class Monkey
{
    public const int HomeEvery = 500;
    public const int HomeBound = 120;
    public const string MainScreen = "MainMenu";

    // Ending the run is not a fault to look for; every other control is fair game.
    private static readonly HashSet<string> Excluded = new(StringComparer.Ordinal) { "YesBtnPressed" };

    // Controls that lead back towards the main menu, most direct first.
    private static readonly string[] Homeward =
    [
        "CloseAd", "ClosePopUp", "NoBtnPressed", "AcceptBtnClicked", "Home", "BackButtonPressed", "PopUpAction", "OnPause", "LetsStart",
    ];

    private static readonly Key[] BoundKeys = BoundByDefault();

    private readonly Random random;
    private readonly List<string> lines = new();
    private readonly string file;
    private ScreenReader? screen;
    private int events;
    private int homingSince = -1;
    private int homingEvents;
    private string? fault;

    public Monkey(int seed, int events, string? scriptName = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(events);
        Seed = seed;
        Events = events;
        random = new Random(seed);
        file = scriptName ?? $"monkey-{seed}.txt";
        lines.Add($"# monkey seed {seed}, {events} events: replay with --headless --seed {seed} --data-dir EMPTY-FOLDER --script {file}");
    }

    public int Seed { get; }

    public int Events { get; }

    /// <summary>
    /// Runs the game with the given options (their seed and data folder are replaced) on
    /// <paramref name="dataFolder"/>, or on a fresh folder of its own that is deleted afterwards,
    /// and reports what happened. <paramref name="events"/> hears each event's script line as it
    /// is played; <paramref name="setup"/> adds services to the run before the game's own.
    /// </summary>
    public MonkeyReport Run(RunOptions? options = null, TextWriter? events = null, string? dataFolder = null, Action<Runtime>? setup = null)
    {
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "kerbside-monkey-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Play((options ?? new RunOptions()) with { Headless = true, Seed = Seed, DataDir = folder, Script = null }, events, setup);
        }
        finally
        {
            if (dataFolder is null)
            {
                Remove(folder);
            }
        }
    }

    private static void Remove(string folder)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private MonkeyReport Play(RunOptions options, TextWriter? eventsOut, Action<Runtime>? setup)
    {
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var capture = new LogCapture();
        var frames = 0;
        try
        {
            using var host = Host.Start(rt =>
            {
                Log.AddSink(capture);
                Rng.Seed(Seed);
                rt.SetService(options);
                var size = options.Size ?? ScreenSize.Default;
                rt.Screen.Resize(size.Width, size.Height);
                setup?.Invoke(rt);
                GameEntry.Register(rt);
            }, GameEntry.FirstSceneFor(options), new ManualClock(1.0 / RunOptions.HeadlessFrameRate));
            screen = new ScreenReader(host.Runtime);
            var written = 0;
            var runner = new ScriptRunner(new Script([]), host.Runtime, capture, Next);
            host.Input = runner;
            var faults = 0;
            var errors = 0;
            while (fault is null && !runner.Finished && host.Running)
            {
                host.Step();
                frames++;
                scenes.Add(host.Runtime.Scenes.ActiveName);
                for (; written < lines.Count; written++)
                {
                    eventsOut?.WriteLine(lines[written]);
                }
                if (Debugger.ReportedFaults.Count > faults)
                {
                    var e = Debugger.ReportedFaults[faults];
                    fault = $"component fault after event {this.events}: {e.GetType().Name}: {e.Message}";
                }
                for (; errors < capture.Entries.Count; errors++)
                {
                    if (capture.Entries[errors].Level == LogLevel.Error && fault is null)
                    {
                        fault = $"error line after event {this.events}: {capture.Entries[errors].Line}";
                    }
                }
                faults = Debugger.ReportedFaults.Count;
            }
            if (fault is null && runner.Failure is { } failure)
            {
                fault = "script failure: " + failure;
            }
            if (fault is null && !host.Running)
            {
                fault = $"the game quit after event {this.events}";
            }
            eventsOut?.Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            fault ??= $"unhandled exception after event {events}: {e}";
        }
        finally
        {
            screen = null;
        }
        return new MonkeyReport(Seed, events, frames, fault, lines, scenes);
    }

    /// <summary>The whole run as a script: a header comment and one line per event.</summary>
    public string Script() => string.Join('\n', lines) + "\n";

    /// <summary>The next event, chosen from what the screen shows now; null when the run is over.</summary>
    private ScriptCommand? Next()
    {
        if (fault is not null)
        {
            return null;
        }
        var homing = homingSince >= 0;
        if (!homing && (events >= Events || (events > 0 && events % HomeEvery == 0)))
        {
            homingSince = events;
            homingEvents = 0;
            homing = true;
        }
        if (homing)
        {
            if (screen!.AtMainMenu())
            {
                homingSince = -1;
                if (events >= Events)
                {
                    return null;
                }
            }
            else if (homingEvents >= HomeBound)
            {
                fault = $"the main menu was not reached within {HomeBound} events after event {homingSince}";
                return null;
            }
            else
            {
                homingEvents++;
                return Emit(HomeStep());
            }
        }
        events++;
        return Emit(RandomStep());
    }

    private string HomeStep()
    {
        foreach (var name in Homeward)
        {
            if (screen!.FirstClickable(name) is { } path)
            {
                return "click " + ScreenReader.Quote(path);
            }
        }
        return homingEvents % 3 == 2 ? "key tap Escape" : "wait 30 frames";
    }

    private string RandomStep()
    {
        var roll = random.NextDouble();
        if (roll < 0.55)
        {
            var targets = screen!.Widgets().Where(w => !Excluded.Contains(w.Name)).ToList();
            while (targets.Count > 0)
            {
                var pick = random.Next(targets.Count);
                var w = targets[pick];
                if (screen.Clickable(w.Path))
                {
                    return w.Draggable && random.NextDouble() < 0.4
                        ? $"drag {ScreenReader.Quote(w.Path)} by {random.Next(-900, 901)},{random.Next(-500, 501)} over {Seconds(0.05 + (random.NextDouble() * 0.5))}"
                        : "click " + ScreenReader.Quote(w.Path);
                }
                targets.RemoveAt(pick);
            }
        }
        if (roll < 0.75)
        {
            return "key tap " + BoundKeys[random.Next(BoundKeys.Length)];
        }
        if (roll < 0.88)
        {
            return $"hold {BoundKeys[random.Next(BoundKeys.Length)]} {Seconds(0.1 + (random.NextDouble() * 1.9))}";
        }
        return $"wait {random.Next(1, 90)} frames";
    }

    private ScriptCommand Emit(string line)
    {
        lines.Add(line);
        // The header is line 1, so event n is line n + 1 of the saved script.
        return ScriptParser.Parse(line, file).Commands[0] with { Line = lines.Count };
    }

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    // In the order of the game's action list, as the seeded choices have always been made.
    private static Key[] BoundByDefault()
    {
        var bindings = Kerbside.Game.Core.GameActions.Defaults();
        return Kerbside.Game.Core.GameActions.All.SelectMany(a => bindings.KeysOf(a.Action)).Distinct().ToArray();
    }
}
