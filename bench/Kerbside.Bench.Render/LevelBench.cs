using System.Diagnostics;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Level;

namespace Kerbside.Bench.Render;

/// <summary>
/// Frame times of a real level in the window against a bare raylib loop drawing the same frames,
/// in one window and one run, in alternating blocks. The game starts straight in the level and
/// plays it along the level's own solution (the autopilot), until it is won or
/// <see cref="MaxFrames"/> have passed. In each block of ours the game runs
/// <see cref="Block"/> frames; its last frame's drawing is recorded (every pass, mesh and
/// transform, the minimap view, the widgets) and the bare block then draws that frame the same
/// number of times with nothing but raylib (<see cref="BareReplay"/>). Prints the median and 99th
/// percentile of both and their ratio, how much of our frame is spent before the picture is
/// handed over, the shadow map's redraws and the bytes our frames allocate. Run under a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kerbside.Bench.Render -- level 0
/// With a folder after the level ("level 0 shots/") the run instead moves a fixed sixtieth of
/// a second a frame and saves the same frames on every run, to compare the look of two builds.
/// </summary>
internal static class LevelBench
{
    private const int Settle = 90;
    private const int Block = 40;
    private const int MaxFrames = 2400;

    // Standing at the briefing, just after it closes, walking, at the wheel.
    private static readonly int[] ShotFrames = [40, 120, 190, 420];

    public static int Run(int level, string? shotFolder, bool shadows, bool passes = false)
    {
        using var run = LevelRun.Open(level, "level", app =>
        {
            if (!shadows)
            {
                app.World.ShadowStrength = 0f;
            }
        });
        if (run is null)
        {
            return 2;
        }
        var app = run.App;
        var host = run.Host;
        if (shotFolder is not null)
        {
            host.Clock = new ManualClock();
            return Shoot(app, host, shotFolder);
        }
        // The last thing drawn before the picture is handed over: the rest of the frame is
        // the driver drawing and presenting it.
        long handedOver = 0;
        app.DrawOverlay = () => handedOver = Stopwatch.GetTimestamp();
        host.Step(Settle);
        using var bare = new BareReplay();
        // "--passes": each pass's median and p99, ours and bare, in milliseconds.
        var ourPasses = passes ? new PassProfile() : null;
        var barePasses = passes ? new PassProfile() : null;
        app.PassDone = ourPasses is null ? null : ourPasses.Done;
        bare.PassDone = barePasses is null ? null : barePasses.Done;
        var ours = new List<double>();
        var bareTimes = new List<double>();
        var submits = new List<double>();
        long allocated = 0;
        var allocating = 0;
        var draws = 0;
        var shadowRedraws = 0;
        var stillRedraws = 0;
        long triangles = 0;
        var frames = Settle;
        bool Over() => UIHandler.instance is { } hud && (hud.isGameComplete || hud.isGameFail);
        while (host.Running && !Over() && frames < MaxFrames)
        {
            for (var f = 0; f < Block; f++)
            {
                var record = f == Block - 1;
                if (record)
                {
                    bare.Clear();
                    app.World.Recorder = bare;
                }
                ourPasses?.Start();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var end = Stopwatch.GetTimestamp();
                frames++;
                if (record)
                {
                    // Recording costs time and bytes of its own: this frame is not counted.
                    app.World.Recorder = null;
                    bare.RecordWidgets();
                    ourPasses?.DropLast(5);
                    continue;
                }
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                allocating += bytes > 0 ? 1 : 0;
                ours.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                submits.Add(Stopwatch.GetElapsedTime(start, handedOver).TotalMilliseconds);
                draws = Math.Max(draws, app.World.LastDrawCount);
                shadowRedraws += app.World.ShadowMapRedrawn ? 1 : 0;
                stillRedraws += app.World.StillMapRedrawn ? 1 : 0;
            }
            triangles = Math.Max(triangles, bare.Triangles);
            for (var f = 0; f < Block - 1; f++)
            {
                barePasses?.Start();
                var start = Stopwatch.GetTimestamp();
                bare.Draw();
                bareTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        var t = ours.ToArray();
        var b = bareTimes.ToArray();
        var outcome = UIHandler.instance is { isGameComplete: true } ? "won" : UIHandler.instance is { isGameFail: true } ? "lost" : "not finished";
        Console.WriteLine($"level {level}: {t.Length} frames of ours and {b.Length} bare in blocks of {Block - 1}, 1280x720, no vsync, shadows {(shadows ? "on" : "off")}, played along its solution ({outcome} after {frames} frames); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"kerbside frame (engine, game and drawing): median {Stats.Median(t):0.00} ms, p99 {Stats.P99(t):0.00} ms");
        Console.WriteLine($"bare raylib, same frames drawn plain   : median {Stats.Median(b):0.00} ms, p99 {Stats.P99(b):0.00} ms (up to {triangles} triangles)");
        Console.WriteLine($"ratio                                  : median {Stats.Median(t) / Stats.Median(b):0.00}, p99 {Stats.P99(t) / Stats.P99(b):0.00}");
        Console.WriteLine($"ours until the picture is handed over  : median {Stats.Median(submits.ToArray()):0.00} ms (engine frame and draw calls)");
        Console.WriteLine($"world                                  : up to {draws} instanced draws a frame, shadow map drawn anew in {shadowRedraws} of {t.Length} frames, the still casters' map in {stillRedraws}");
        if (ourPasses is not null)
        {
            Console.WriteLine("passes, median/p99 ms, each finished before the next (frames are longer than unprofiled ones):");
            Console.WriteLine(ourPasses.Line("ours"));
            Console.WriteLine(barePasses!.Line("bare"));
        }
        // Play allocates only as something happens (a text changes, a panel first shows, a stage begins), not frame by frame.
        Console.WriteLine($"allocated by our frames                : {allocated / (double)Math.Max(1, t.Length):0.0} bytes a frame on average, in {allocating} of {t.Length} frames; the others none");
        return 0;
    }

    private static int Shoot(WindowApp app, Host host, string folder)
    {
        Directory.CreateDirectory(folder);
        for (var f = 0; host.Running && f <= ShotFrames[^1]; f++)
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
