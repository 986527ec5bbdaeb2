using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Bench.Render;

/// <summary>
/// Cold start and level load in the window, each run a fresh process of this bench on a data
/// folder where the privacy notice is already accepted:
/// - "start to menu": from the process's start to the end of the first frame on which the
///   main menu takes input (a press on its story-mode button would reach it);
/// - "menu to level": from the frame on which the player starts a level (the loading panel
///   shows) to the end of the first frame of the gameplay scene, less the menu's specified
///   0.2 s real-time wait, and the frames that took.
/// Prints every run and the medians. Run under a display, e.g.:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kerbside.Bench.Render -- start 5
/// </summary>
internal static class StartBench
{
    private const double SpecifiedWait = 0.2;

    private const string ToLevel = """
        click SelectAndLoadStoryMode
        wait 3 frames
        click Level01
        wait 3 frames
        click OpenMenu_StartGame
        wait 600 frames
        """;

    public static int Run(int runs)
    {
        var dataDir = Directory.CreateTempSubdirectory("kerbside-start-bench-").FullName;
        try
        {
            // In a process of its own: the game holds the data folder's lock until its process ends.
            var (accepted, _, acceptErrors) = Child("start-accept", dataDir);
            if (accepted != 0)
            {
                Console.Error.WriteLine($"the first start did not accept the notice (exit {accepted}): {acceptErrors}");
                return 1;
            }
            var starts = new List<double>();
            var loads = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var (exit, output, errors) = Child("start-once", dataDir);
                var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
                if (line is null)
                {
                    Console.Error.WriteLine($"run {i + 1}: no result (exit {exit}): {output} {errors}");
                    return 1;
                }
                var parts = line.Split(' ');
                var start = double.Parse(parts[1], CultureInfo.InvariantCulture);
                var load = double.Parse(parts[2], CultureInfo.InvariantCulture);
                starts.Add(start);
                loads.Add(load);
                Console.WriteLine($"run {i + 1}: start to menu {start * 1000:0} ms, menu to level {load * 1000:0} ms beyond the 0.2 s wait in {parts[3]} frames");
            }
            Console.WriteLine($"median of {runs}: start to menu {Stats.Median([.. starts]) * 1000:0} ms, menu to level {Stats.Median([.. loads]) * 1000:0} ms beyond the 0.2 s wait; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Runs this bench again in a fresh process; its exit code, output and errors (without the sound library's noise).</summary>
    private static (int Exit, string Output, string Errors) Child(string mode, string dataDir)
    {
        // The bench may run as "dotnet bench.dll" or as its own executable.
        var host = Environment.ProcessPath!;
        string[] args = Path.GetFileNameWithoutExtension(host) == "dotnet" ? [typeof(StartBench).Assembly.Location, mode, dataDir] : [mode, dataDir];
        using var child = Process.Start(new ProcessStartInfo(host, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output, string.Join(" | ", errors.Result.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal))));
    }

    /// <summary>A first start that accepts the privacy notice, headless, so that the runs start as a returning player's.</summary>
    public static int Accept(string dataDir)
    {
        var script = Path.Combine(dataDir, "accept.txt");
        File.WriteAllText(script, "expect active panel\nclick AcceptBtnClicked\nwait 2 frames\nexpect scene \"MainMenuUI\"\n");
        var options = new RunOptions { Headless = true, DataDir = dataDir, Script = script, Frames = 600 };
        var exit = new HeadlessRun(options) { LogToConsole = false }.Execute(GameEntry.Register, GameEntry.FirstScene);
        if (exit != HeadlessRun.ExitOk)
        {
            throw new InvalidOperationException($"the first start did not accept the notice (exit {exit})");
        }
        File.Delete(script);
        return 0;
    }

    /// <summary>Whether a press on the widget would reach it now, as a player's would.</summary>
    private static bool TakesPress(string path)
    {
        try
        {
            new WidgetDriver().PointerTarget(path);
            return true;
        }
        catch (ScriptException)
        {
            return false;
        }
    }

    /// <summary>One cold start, as the game's own start does it, then a level started from the menu.</summary>
    public static int Once(string dataDir)
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        // KERBSIDE_LOAD_TRACE=1 prints the start's phases and frames, then each frame of the load.
        var startTrace = Environment.GetEnvironmentVariable("KERBSIDE_LOAD_TRACE") == "1" ? new List<string>() : null;
        void Mark(string what) => startTrace?.Add(string.Create(CultureInfo.InvariantCulture, $"  {(DateTime.Now - processStart).TotalMilliseconds,6:0} ms: {what}, compiled so far {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms on this thread ({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} methods)"));
        Mark("main");
        // The window's own marks are stopwatch timestamps: placed on the same clock through this one.
        var mainAt = Stopwatch.GetTimestamp();
        var mainMs = (DateTime.Now - processStart).TotalMilliseconds;
        if (startTrace is not null)
        {
            StartMarks.Keep();
        }
        var options = new RunOptions { DataDir = dataDir }.With(new WindowFlags { NoVsync = true });
        // As the game's start does: the data files are checked on a worker while the window opens.
        var checking = Task.Run(() => GameEntry.Check(options));
        // As the game's start does: the code compiles in the background while the window opens.
        WindowRun.WarmCode(typeof(GameEntry).Assembly);
        using var app = new WindowApp(new WindowOptions { VSync = false, DataDir = dataDir });
        app.Open();
        foreach (var (what, at) in StartMarks.All)
        {
            startTrace?.Add(string.Create(CultureInfo.InvariantCulture, $"  {mainMs + Stopwatch.GetElapsedTime(mainAt, at).TotalMilliseconds,6:0} ms:   {what}"));
        }
        Mark("window open");
        if (checking.Result is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var log = new LogCapture();
        using var host = Host.Start(rt =>
        {
            Log.AddSink(log);
            rt.SetService(options);
            app.Install(rt);
            GameEntry.Register(rt);
        }, GameEntry.FirstScene);
        app.Attach(host);
        Mark("host started");
        var rt = host.Runtime;
        double? menu = null;
        var menuDrawn = TimeDrawing(host);
        for (var f = 0; f < 2000 && menu is null; f++)
        {
            // Traced, each frame's passes are timed apart (which makes them a little longer).
            var passes = startTrace is null ? null : new PassProfile();
            app.PassDone = passes is null ? null : passes.Done;
            passes?.Start();
            host.Step();
            Mark(string.Create(CultureInfo.InvariantCulture, $"frame {f} {rt.Scenes.ActiveName}{(rt.Scenes.IsLoading ? " loading" : string.Empty)}, drawing {menuDrawn():0.0} ms ({passes?.Line("passes")})"));
            if (rt.Scenes.ActiveName == "MainMenuUI" && TakesPress("SelectAndLoadStoryMode"))
            {
                menu = (DateTime.Now - processStart).TotalSeconds;
            }
        }
        app.PassDone = null;
        startTrace?.ForEach(Console.WriteLine);
        if (menu is null)
        {
            Console.Error.WriteLine("the menu never came up");
            return 1;
        }
        var runner = new ScriptRunner(ScriptParser.Parse(ToLevel, "to level"), rt, log);
        app.Attach(host, runner);
        long pressed = 0;
        var pressedFrame = 0;
        // KERBSIDE_LOAD_TRACE=1 prints each frame of the load: its length, the drawing's share, the build's progress.
        var trace = Environment.GetEnvironmentVariable("KERBSIDE_LOAD_TRACE") == "1" ? new List<string>() : null;
        using var jit = trace is null ? null : new JitNames();
        var drawn = TimeDrawing(host);
        for (var f = 0; f < 3000 && host.Running && !runner.Finished; f++)
        {
            var before = Stopwatch.GetTimestamp();
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            host.Step();
            if (trace is not null && pressed != 0)
            {
                trace.Add(string.Create(CultureInfo.InvariantCulture, $"  frame {f - pressedFrame,3}: {Stopwatch.GetElapsedTime(before).TotalMilliseconds,6:0.0} ms, drawing {drawn(),5:0.0} ms, at {Stopwatch.GetElapsedTime(pressed).TotalMilliseconds,6:0} ms, compiling {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds,5:0.0} ms ({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore} methods), {rt.Scenes.ActiveName}{(rt.Scenes.IsLoading ? " loading" : string.Empty)}"));
            }
            if (pressed == 0 && ScenePaths.FindAll("LoadingPanle", activeOnly: true).Count > 0)
            {
                jit?.Listening = true;
                pressed = before;
                pressedFrame = f;
            }
            if (pressed != 0 && rt.Scenes.ActiveName == "Gameplay")
            {
                // The frame that switched drew the menu; the next one is the level's first.
                var firstPasses = trace is null ? null : new PassProfile();
                app.PassDone = firstPasses is null ? null : firstPasses.Done;
                firstPasses?.Start();
                var firstStart = Stopwatch.GetTimestamp();
                var firstJit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                host.Step();
                var took = Stopwatch.GetElapsedTime(pressed).TotalSeconds - SpecifiedWait;
                trace?.Add(string.Create(CultureInfo.InvariantCulture, $"  first gameplay frame: {Stopwatch.GetElapsedTime(firstStart).TotalMilliseconds,6:0.0} ms, drawing {drawn(),5:0.0} ms, compiling {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - firstJit).TotalMilliseconds,5:0.0} ms"));
                if (firstPasses is not null)
                {
                    var warmed = CodeWarmer.FinishedAt == 0 ? (double?)null : Stopwatch.GetElapsedTime(pressed, CodeWarmer.FinishedAt).TotalMilliseconds;
                    trace!.Add(warmed is not { } ms ? "  the code warmer is still at work" : ms >= 0 ? $"  the code warmer finished {ms:0} ms after the press" : $"  the code warmer finished {-ms:0} ms before the press");
                    trace!.Add("  its passes (median/p99 of one frame): " + firstPasses.Line("ours"));
                    // For comparison, the level's next frames, which draw what is already there.
                    var next = new PassProfile();
                    app.PassDone = next.Done;
                    for (var n = 0; n < 10; n++)
                    {
                        next.Start();
                        host.Step();
                    }
                    app.PassDone = null;
                    trace!.Add("  the next ten frames' passes (median/p99):   " + next.Line("ours"));
                }
                if (jit is not null)
                {
                    jit.Listening = false;
                    Thread.Sleep(500);
                    trace!.AddRange(jit.Names.Select(n => "  compiled " + n));
                }
                trace?.ForEach(Console.WriteLine);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {menu:0.000} {took:0.000} {f + 1 - pressedFrame}"));
                return 0;
            }
        }
        Console.Error.WriteLine($"the level never started: {runner.Failure}");
        return 1;
    }

    /// <summary>Wraps the host's drawing so that the returned function reads how long the last frame's drawing took, in milliseconds.</summary>
    private static Func<double> TimeDrawing(Host host)
    {
        var draw = host.Draw!;
        double drawn = 0;
        host.Draw = () =>
        {
            var t = Stopwatch.GetTimestamp();
            draw();
            drawn = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        };
        return () => drawn;
    }
}
