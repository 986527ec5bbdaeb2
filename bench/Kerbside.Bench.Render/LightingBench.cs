using System.Diagnostics;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Bench.Render;

/// <summary>
/// What a level's lighting costs in the window: the level plays itself along its solution
/// twice over, once as its file lights it and once by day (the same section with its lighting
/// block left out), in alternating runs so that a busy machine slows both alike. Prints each
/// one's median and 99th percentile frame time. Run under a display, e.g.:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kerbside.Bench.Render -- lighting 13
/// </summary>
internal static class LightingBench
{
    private const int Rounds = 3;
    private const int Warmup = 60;
    private const int Frames = 600;

    public static int Run(int level)
    {
        var shipped = LevelLibrary.Sections;
        if (level < 0 || level >= shipped.Count)
        {
            Console.Error.WriteLine($"no level {level}");
            return 2;
        }
        var byDay = shipped.Select(s => s.Index == level ? s with { Lighting = LevelLighting.Day } : s).ToList();
        using var app = new WindowApp(new WindowOptions { VSync = false });
        app.Open();
        var lit = new List<double>();
        var day = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            lit.AddRange(Measure(app, level, shipped));
            day.AddRange(Measure(app, level, byDay));
        }
        var describe = shipped[level].Lighting switch
        {
            { Underground: true } => "underground",
            var l => l.TimeOfDay.ToString().ToLowerInvariant(),
        };
        Console.WriteLine($"level {level} playing itself, {Frames} frames a run after {Warmup}, {Rounds} runs each, alternating, 1280x720, no vsync");
        Console.WriteLine($"{describe,-12}: median {Stats.Median([.. lit]):0.00} ms, p99 {Stats.P99([.. lit]):0.00} ms");
        Console.WriteLine($"{"by day",-12}: median {Stats.Median([.. day]):0.00} ms, p99 {Stats.P99([.. day]):0.00} ms");
        Console.WriteLine($"ratio       : median {Stats.Median([.. lit]) / Stats.Median([.. day]):0.00}");
        return 0;
    }

    private static List<double> Measure(WindowApp app, int level, IReadOnlyList<LevelSection> sections)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kerbside-lighting-bench-" + Environment.ProcessId);
        var options = LaunchOptions.Start(new RunOptions { DataDir = dataDir, Seed = 1 }.With(new WindowFlags { NoVsync = true }), level, autoplay: true);
        var times = new List<double>();
        try
        {
            using var host = Host.Start(rt =>
            {
                rt.SetService(options);
                app.Install(rt);
                GameEntry.Register(rt);
                GameplayScene.Register(rt, sections);
            }, GameEntry.FirstSceneFor(options));
            app.Attach(host);
            for (var f = 0; f < Warmup + Frames && host.Running; f++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                if (f >= Warmup)
                {
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return times;
    }
}
