using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbside.Engine.Hosting;
using Xunit.Abstractions;

namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>
/// One flow of the game in a real window: the script's stages run in the window, each ending
/// in a screenshot, and the same stages run headless to learn where the layout puts the
/// widgets each screenshot must show. Screenshots, the game's output and the frame times go
/// to one folder per flow under the test output, which every failure names.
/// </summary>
internal sealed class WindowFlow : IDisposable
{
    /// <summary>Lines of a stage that only the window run takes (the headless mirror skips them).</summary>
    public const string WindowOnly = "!";

    private readonly List<(string Name, string Steps, string[] Widgets)> stages = new();
    private readonly ITestOutputHelper output;
    private readonly Stopwatch wall = Stopwatch.StartNew();

    public WindowFlow(string name, ITestOutputHelper output)
    {
        this.output = output;
        Name = name;
        Folder = Path.Combine(ShotsRoot, name);
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
        Directory.CreateDirectory(Folder);
        Display = VirtualDisplay.Start();
    }

    /// <summary>Where every window test's pictures go: one folder under the test output.</summary>
    public static string ShotsRoot => Path.Combine(AppContext.BaseDirectory, "window-shots");

    public string Name { get; }

    public string Folder { get; }

    public VirtualDisplay Display { get; }

    public GameProcess? Game { get; private set; }

    /// <summary>A stage: script lines, then a screenshot that must show these widgets in place.</summary>
    public WindowFlow Stage(string name, string steps, params string[] widgets)
    {
        stages.Add((name, steps, widgets));
        return this;
    }

    public string ShotPath(string stage) => Path.Combine(Folder, stage + ".png");

    /// <summary>The window run's script: every stage with its screenshot.</summary>
    public string WindowScript()
    {
        var sb = new StringBuilder();
        foreach (var (name, steps, _) in stages)
        {
            foreach (var line in Lines(steps))
            {
                sb.AppendLine(line.StartsWith(WindowOnly, StringComparison.Ordinal) ? line[1..] : line);
            }
            sb.AppendLine(CultureInfo.InvariantCulture, $"screenshot \"{ShotPath(name)}\"");
        }
        sb.AppendLine("quit");
        return sb.ToString();
    }

    /// <summary>The headless mirror's script up to the end of stage <paramref name="last"/>.</summary>
    public string MirrorScript(int last)
    {
        var sb = new StringBuilder();
        for (var i = 0; i <= last; i++)
        {
            foreach (var line in Lines(stages[i].Steps))
            {
                if (!line.StartsWith(WindowOnly, StringComparison.Ordinal))
                {
                    sb.AppendLine(line);
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>Starts the game in the window with the flow's script and the given flags.</summary>
    public GameProcess Start(params string[] args)
    {
        var script = Path.Combine(Folder, "window-script.txt");
        File.WriteAllText(script, WindowScript());
        var all = new List<string> { "--data-dir", Path.Combine(Folder, "window-data"), "--script", script, "--log", Path.Combine(Folder, "game.log") };
        all.AddRange(args);
        Game = GameProcess.Start(Display, Folder, [.. all]);
        return Game;
    }

    /// <summary>Starts the game without a script (a test that plays it through X input).</summary>
    public GameProcess StartUnscripted(params string[] args)
    {
        var all = new List<string> { "--data-dir", Path.Combine(Folder, "window-data"), "--log", Path.Combine(Folder, "game.log") };
        all.AddRange(args);
        Game = GameProcess.Start(Display, Folder, [.. all]);
        return Game;
    }

    /// <summary>
    /// Waits for the scripted run, then checks each stage's screenshot against the mirror's
    /// layout; fails with every problem found and the folder to look in.
    /// </summary>
    public void Verify(RunOptions mirrorOptions, int exitWithin = 150)
    {
        var game = Game ?? throw new InvalidOperationException("the flow has not started");
        var exit = game.WaitForExit(TimeSpan.FromSeconds(exitWithin));
        File.WriteAllText(Path.Combine(Folder, "game-output.txt"), game.Output);
        var problems = new List<string>();
        if (exit != 0)
        {
            problems.Add($"the game exited with {exit}:\n{game.Output}");
        }
        if (game.Output.Contains("ALSA lib", StringComparison.Ordinal))
        {
            problems.Add("the audio library printed its own error lines");
        }
        for (var i = 0; i < stages.Count && exit == 0; i++)
        {
            var (name, _, widgets) = stages[i];
            var shot = PngImage.Read(ShotPath(name));
            if (Pictures.WholeFrameDrawn(shot) is { } flat)
            {
                problems.Add($"{name}: {flat}");
            }
            if (widgets.Length == 0)
            {
                continue;
            }
            var placed = LayoutMirror.Place(Folder, MirrorScript(i), mirrorOptions with { Size = new ScreenSize(shot.Width, shot.Height) }, widgets);
            foreach (var w in placed)
            {
                if (Pictures.ShowsWidget(shot, w) is { } wrong)
                {
                    problems.Add($"{name}: {wrong}");
                }
            }
        }
        Report();
        Assert.True(problems.Count == 0, $"window flow {Name}: see {Folder}\n" + string.Join('\n', problems));
    }

    /// <summary>The flow's wall time and its steady frames, into the test output and the shared measures file.</summary>
    public void Report()
    {
        var frames = Game?.SteadyFrameTimes() ?? [];
        var line = string.Create(CultureInfo.InvariantCulture, $"{Name}: wall {wall.Elapsed.TotalSeconds:0.0} s, {frames.Count} steady frames");
        if (frames.Count > 0)
        {
            var sorted = frames.Order().ToArray();
            line += string.Create(CultureInfo.InvariantCulture, $", median {sorted[sorted.Length / 2]:0.0} ms, p99 {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]:0.0} ms");
        }
        output.WriteLine(line);
        lock (ShotsRootGate)
        {
            File.AppendAllText(Path.Combine(ShotsRoot, "measures.txt"), line + Environment.NewLine);
        }
    }

    private static readonly object ShotsRootGate = new();

    private static IEnumerable<string> Lines(string steps) =>
        steps.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0);

    public void Dispose()
    {
        Game?.Dispose();
        Display.Dispose();
    }
}
