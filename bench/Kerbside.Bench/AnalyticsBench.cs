using System.Diagnostics;
using Kerbside.Engine.Ads;
using Kerbside.Engine.Hosting;

namespace Kerbside.Bench;

/// <summary>
/// What recording analytics costs the frame: events recorded one a frame (as the game does)
/// and in bursts, timed on the main thread, with the writer thread storing them in the
/// SQLite outbox meanwhile; then the time the shutdown flush waits for what is left.
/// </summary>
internal static class AnalyticsBench
{
    public static void Run(int events)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-analytics-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, folder));
            var a = (AnalyticsService)AnalyticsService.Current;
            var perFrame = new double[events];
            var sw = new Stopwatch();
            for (var i = 0; i < events; i++)
            {
                sw.Restart();
                a.LevelComplete(i);
                sw.Stop();
                perFrame[i] = sw.Elapsed.TotalMicroseconds;
                host.Step();
            }
            Array.Sort(perFrame);
            sw.Restart();
            for (var i = 0; i < events; i++)
            {
                a.ScreenVisit("MainMenuScreen");
            }
            sw.Stop();
            var burst = sw.Elapsed.TotalMicroseconds / events;
            sw.Restart();
            a.Shutdown();
            sw.Stop();
            Console.WriteLine($"analytics: {events} events one a frame: median {perFrame[events / 2]:0.0} us, 99th percentile {perFrame[(int)(events * 0.99)]:0.0} us, max {perFrame[^1]:0.0} us on the main thread");
            Console.WriteLine($"analytics: {events} events in one burst: {burst:0.00} us each; shutdown flush waited {sw.Elapsed.TotalMilliseconds:0.0} ms");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
