using System.Diagnostics;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Bench.Render;

/// <summary>
/// Frame times of a real level in the window: the game starts straight in a level, a script
/// closes the briefing, walks to the car, gets in and drives up the car park, and every frame
/// from the first input on is timed. Prints the median and 99th percentile, how much of a frame
/// is spent handing work to the driver against waiting for it to draw and show the picture, and
/// the bytes the frames allocate. Run under a display, e.g.:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kerbside.Bench.Render -- level 0
/// With a folder after the level ("level 0 shots/") the run instead moves a fixed sixtieth of
/// a second a frame and saves the same frames of the drive as pictures on every run, to compare
/// the look of two builds of the renderer.
/// </summary>
internal static class LevelBench
{
    // The same inputs as the level's park script, without its expectations: the frames are
    // measured even where a changed level would let one fail.
    private const string Drive = """
        wait 2 frames
        key tap Enter
        wait 60 frames
        hold W 1.6
        key tap E
        wait 2.2
        hold W 2.7
        hold S 1.5
        wait 1.6
        """;

    private const int Skip = 30;

    // Standing at the briefing, just after it closes, walking, at the wheel.
    private static readonly int[] ShotFrames = [40, 120, 190, 420];

    public static int Run(int level, string? shotFolder, bool shadows)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kerbside-level-bench-" + Environment.ProcessId);
        var options = new RunOptions { Level = level, NoVsync = true, DataDir = dataDir, Seed = shotFolder is null ? null : 1 };
        if (GameEntry.Check(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        try
        {
            using var app = new WindowApp(new WindowOptions { VSync = false });
            app.Open();
            if (!shadows)
            {
                app.World.ShadowStrength = 0f;
            }
            var capture = new LogCapture();
            using var host = Host.Start(rt =>
            {
                Log.AddSink(capture);
                rt.SetService(options);
                app.Install(rt);
                GameEntry.Register(rt);
            }, GameEntry.FirstSceneFor(options));
            var runner = new ScriptRunner(ScriptParser.Parse(Drive, "drive"), host.Runtime, capture);
            app.Attach(host, runner);
            if (shotFolder is not null)
            {
                host.Clock = new ManualClock();
                return Shoot(app, host, runner, shotFolder);
            }
            // The last thing drawn before the picture is handed over: the rest of the frame is
            // the driver drawing and presenting it.
            long handedOver = 0;
            app.DrawOverlay = () => handedOver = Stopwatch.GetTimestamp();
            var frames = new List<double>();
            var submits = new List<double>();
            long allocated = 0;
            var draws = 0;
            var culled = 0;
            var shadowRedraws = 0;
            for (var f = 0; host.Running && !runner.Finished; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var end = Stopwatch.GetTimestamp();
                if (f < Skip)
                {
                    continue;
                }
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                submits.Add(Stopwatch.GetElapsedTime(start, handedOver).TotalMilliseconds);
                draws = Math.Max(draws, app.World.LastDrawCount);
                culled = Math.Max(culled, app.World.LastCulledCount);
                shadowRedraws += app.World.ShadowMapRedrawn ? 1 : 0;
            }
            var t = frames.ToArray();
            Console.WriteLine($"level {level}: {t.Length} frames timed while driving, 1280x720, no vsync, shadows {(shadows ? "on" : "off")}");
            Console.WriteLine($"frame time       : median {Stats.Median(t):0.00} ms, p99 {Stats.P99(t):0.00} ms");
            Console.WriteLine($"split            : median {Stats.Median(submits.ToArray()):0.00} ms until the picture is handed over (engine frame and draw calls)");
            Console.WriteLine($"world            : up to {draws} draws a frame, up to {culled} renderers culled, shadow map drawn anew in {shadowRedraws} frames");
            Console.WriteLine($"allocated        : {allocated / (double)Math.Max(1, t.Length):0.0} bytes a frame (game and renderer)");
            return 0;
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
    }

    private static int Shoot(WindowApp app, Host host, ScriptRunner runner, string folder)
    {
        Directory.CreateDirectory(folder);
        for (var f = 0; host.Running && !runner.Finished && f <= ShotFrames[^1]; f++)
        {
            if (Array.IndexOf(ShotFrames, f) >= 0)
            {
                app.Capture.Save(Path.Combine(folder, $"frame{f}.png"));
            }
            host.Step();
        }
        Console.WriteLine($"pictures of frames {string.Join(", ", ShotFrames)} in {folder}");
        return 0;
    }
}
