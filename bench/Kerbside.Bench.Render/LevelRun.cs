using Kerbside.Desktop.Platform;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Bench.Render;

/// <summary>
/// A level started straight in a window without vsync, played along its own solution by the
/// autopilot, on a data folder of its own that is deleted afterwards: what the level benches time.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly string dataDir;

    private LevelRun(WindowApp app, Host host, string dataDir)
    {
        App = app;
        Host = host;
        this.dataDir = dataDir;
    }

    public WindowApp App { get; }

    public Host Host { get; }

    /// <summary>Opens the window and starts the level; null (with the reason printed) when the game's files do not check.</summary>
    public static LevelRun? Open(int level, string bench, Action<WindowApp>? beforeStart = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"kerbside-{bench}-bench-{Environment.ProcessId}");
        var options = LaunchOptions.Start(new RunOptions { DataDir = dataDir, Seed = 1 }.With(new WindowFlags { NoVsync = true }), level, autoplay: true);
        if (GameEntry.Check(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return null;
        }
        // As the game does from its start: a player reaches a level after the code has warmed in the menu.
        WindowRun.WarmCode(typeof(GameEntry).Assembly);
        var app = new WindowApp(new WindowOptions { VSync = false });
        app.Open();
        for (var waited = 0; CodeWarmer.FinishedAt == 0 && waited < 30_000; waited += 10)
        {
            Thread.Sleep(10);
        }
        beforeStart?.Invoke(app);
        var host = Host.Start(rt =>
        {
            rt.SetService(options);
            app.Install(rt);
            GameEntry.Register(rt);
        }, GameEntry.FirstSceneFor(options));
        app.Attach(host);
        return new LevelRun(app, host, dataDir);
    }

    public void Dispose()
    {
        Host.Dispose();
        App.Dispose();
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
