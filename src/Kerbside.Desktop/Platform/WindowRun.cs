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

    /// <summary>
    /// Runs the game in a window. <paramref name="checking"/>, when given, is the check of the
    /// data files under way: its problem, if any, ends the run with one line once the window is open.
    /// </summary>
    public int Execute(Action<Runtime> register, string firstScene, Task<string?>? checking = null)
    {
        ArgumentNullException.ThrowIfNull(register);
        WarmCode(register.Method.DeclaringType!.Assembly);
        using var setUp = RunSetUp.Open(options, Console.Error);
        if (setUp is null)
        {
            return HeadlessRun.ExitUsage;
        }
        var size = options.Size ?? new ScreenSize(1280, 720);
        var window = options.Get<WindowFlags>();
        using var app = new WindowApp(new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            VSync = !window.NoVsync,
            ScreenshotFile = window.Screenshot,
            ScreenshotFrame = window.ScreenshotFrame ?? DefaultScreenshotFrame,
            DataDir = options.DataDir ?? PreferenceFiles.DefaultFolder("kerbside"),
        });
        try
        {
            app.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"kerbside: {e.Message}");
            return HeadlessRun.ExitUsage;
        }
        if (checking?.Result is { } problem)
        {
            Console.Error.WriteLine($"kerbside: {problem}");
            return HeadlessRun.ExitUsage;
        }
        return Run(app, register, firstScene, setUp);
    }

    /// <summary>Two threads where the machine has cores to spare besides the game's, the painting and the driver's.</summary>
    private static int WarmingThreads => Environment.ProcessorCount >= 8 ? 2 : 1;

    /// <summary>
    /// Starts making the sound clips and compiling the code in the background, in the order the
    /// start needs them (the engine and the storage as the host starts, then the game's scenes):
    /// the threads work while the window opens, which keeps the game's own thread waiting anyway.
    /// </summary>
    internal static void WarmCode(System.Reflection.Assembly game)
    {
        SoundWarmer.Start();
        CodeWarmer.Start(
            WarmingThreads,
            [
                typeof(Host).Assembly,
                // The preference store opens as the host starts.
                typeof(Microsoft.Data.Sqlite.SqliteConnection).Assembly,
                typeof(SQLitePCL.raw).Assembly,
                typeof(SQLitePCL.SQLite3Provider_e_sqlite3).Assembly,
                game,
                typeof(WindowRun).Assembly,
                typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
            ],
            PhysicsWarmUp.Run);
    }

    private int Run(WindowApp app, Action<Runtime> register, string firstScene, RunSetUp setUp)
    {
        var known = false;
        using var host = Host.Start(rt =>
        {
            setUp.Install(rt, logToConsole: true);
            app.Install(rt);
            register(rt);
            known = rt.Scenes.Has(firstScene);
        }, firstScene);
        if (!known)
        {
            Console.Error.WriteLine($"kerbside: the game has no scene \"{firstScene}\" to start in");
            return HeadlessRun.ExitFailed;
        }
        var runner = setUp.StartScript(host.Runtime);
        app.Run(host, runner, options.FrameLimit, () => runner?.Finished == true);
        var unfinished = host.Running ? "the window closed before the script ended" : "the game quit before the script ended";
        var exit = RunSetUp.Finish(runner, unfinished, Console.Error);
        if (exit != HeadlessRun.ExitOk || options.Get<WindowFlags>().Screenshot is not { } file)
        {
            return exit;
        }
        if (app.ScreenshotError is { } error)
        {
            Console.Error.WriteLine($"kerbside: --screenshot: {error}");
            return HeadlessRun.ExitFailed;
        }
        if (!app.ScreenshotTaken)
        {
            var frame = options.Get<WindowFlags>().ScreenshotFrame ?? DefaultScreenshotFrame;
            Console.Error.WriteLine($"kerbside: --screenshot: the run ended at frame {host.Runtime.Time.FrameCount}, before frame {frame}; {file} was not written");
            return HeadlessRun.ExitFailed;
        }
        return exit;
    }
}
