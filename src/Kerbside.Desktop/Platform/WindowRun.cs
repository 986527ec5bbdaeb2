using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// One run of the game in a window, with the same options, script handling and exit codes as
/// a headless run (0 ended, 1 a script failed, 2 the run could not start), but real time,
/// the window's size and devices, and drawing.
/// </summary>
internal sealed class WindowRun(RunOptions options)
{
    public const int DefaultScreenshotFrame = 60;

    public int Execute(Action<Runtime> register, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(register);
        Script? script = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                script = ScriptParser.ParseFile(scriptPath);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"kerbside: {e.Message}");
                return HeadlessRun.ExitUsage;
            }
        }
        FileLogSink? fileSink = null;
        if (options.LogFile is { } logPath)
        {
            try
            {
                fileSink = new FileLogSink(logPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"kerbside: cannot write the log file {logPath}: {e.Message}");
                return HeadlessRun.ExitUsage;
            }
        }
        var size = options.Size ?? new ScreenSize(1280, 720);
        var app = new WindowApp(new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            VSync = !options.NoVsync,
            ScreenshotFile = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame ?? DefaultScreenshotFrame,
            DataDir = options.DataDir ?? PreferenceFiles.DefaultFolder("kerbside"),
        });
        try
        {
            try
            {
                app.Open();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"kerbside: {e.Message}");
                return HeadlessRun.ExitUsage;
            }
            return Run(app, register, firstScene, script, fileSink);
        }
        finally
        {
            app.Dispose();
            fileSink?.Dispose();
        }
    }

    private int Run(WindowApp app, Action<Runtime> register, string firstScene, Script? script, FileLogSink? fileSink)
    {
        var capture = new LogCapture();
        var known = false;
        using var host = Host.Start(rt =>
        {
            Log.AddSink(new ConsoleLogSink());
            if (fileSink is not null)
            {
                Log.AddSink(fileSink);
            }
            if (script is not null)
            {
                Log.AddSink(capture);
            }
            if (options.Seed is { } seed)
            {
                Rng.Seed(seed);
            }
            rt.SetService(options);
            app.Install(rt);
            register(rt);
            known = rt.Scenes.Has(firstScene);
        }, firstScene);
        if (!known)
        {
            Console.Error.WriteLine($"kerbside: the game has no scene \"{firstScene}\" to start in");
            return HeadlessRun.ExitFailed;
        }
        var runner = script is null ? null : new ScriptRunner(script, host.Runtime, capture);
        app.Run(host, runner, options.FrameLimit, () => runner?.Finished == true);
        if (runner is not null && !runner.Finished)
        {
            runner.Fail(host.Running ? "the window closed before the script ended" : "the game quit before the script ended");
        }
        if (runner?.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return HeadlessRun.ExitFailed;
        }
        return HeadlessRun.ExitOk;
    }
}
