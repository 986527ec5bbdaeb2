using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Raylib_cs;
using Color = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Bench.Render;

/// <summary>
/// Frame times of our renderer against a bare raylib loop drawing the same primitives, in one
/// window and one run: 300 lit boxes (one of them circling, so that shadows are redrawn every
/// frame) and 150 panels at 1280×720 without vsync. Prints the
/// median and 99th percentile of each, their ratio (our overhead) and the bytes our frames
/// allocate. Run under a display, e.g.:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kerbside.Bench.Render
/// Flags: a frame count; "--no-shadows" (the bare loop has none); "--no-world" and
/// "--no-canvas" leave a layer out of both loops. "level N" times a real level instead
/// (<see cref="LevelBench"/>), also with "--no-shadows" and "--passes" (where each pass's time goes); "lighting N" times level N as lit
/// against the same level by day (<see cref="LightingBench"/>). "start [runs]" times a cold start
/// to the menu and a level's load from it (<see cref="StartBench"/>). "canvas N" times the widget pass
/// of level N alone against the bare loop's (<see cref="CanvasBench"/>).
/// </summary>
internal static class Program
{
    private const int Boxes = 300;
    private const int Panels = 150;
    private const int Warmup = 120;

    private static double bareSubmit;
    private static int bareFrame;
    private static double oursSubmit;

    private static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "lighting")
        {
            return int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var lit) ? LightingBench.Run(lit) : 2;
        }
        if (args.Length >= 1 && args[0] == "start")
        {
            return StartBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
        }
        if (args.Length >= 2 && args[0] == "start-accept")
        {
            return StartBench.Accept(args[1]);
        }
        if (args.Length >= 2 && args[0] == "start-once")
        {
            return StartBench.Once(args[1]);
        }
        if (args.Length >= 2 && args[0] == "canvas")
        {
            return int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var widgets) ? CanvasBench.Run(widgets, list: args.Contains("--list")) : 2;
        }
        if (args.Length >= 2 && args[0] == "level")
        {
            var folder = args.Skip(2).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
            return int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? LevelBench.Run(level, folder, shadows: !args.Contains("--no-shadows"), passes: args.Contains("--passes")) : 2;
        }
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
        using var app = new WindowApp(new WindowOptions { VSync = false });
        app.Open();
        // Shadows are work the bare loop does not do; "--no-shadows" compares like with like.
        var shadows = !args.Contains("--no-shadows");
        app.DrawWorld = !args.Contains("--no-world");
        app.DrawCanvas = !args.Contains("--no-canvas");
        app.World.ShadowStrength = shadows ? app.World.ShadowStrength : 0f;

        // Both loops run in alternating blocks, so a busy machine slows them alike.
        const int blocks = 10;
        var per = Math.Max(1, frames / blocks);
        var bareTimes = new List<double>();
        var ourTimes = new List<double>();
        long allocated = 0;
        var draws = 0;
        using (var host = StartOurs(app))
        {
            Warm(host);
            for (var b = 0; b < blocks; b++)
            {
                bareTimes.AddRange(MeasureBare(per, app.DrawWorld, app.DrawCanvas));
                var (times, bytes) = MeasureOurs(app, host, per);
                ourTimes.AddRange(times);
                allocated += bytes;
                draws = app.World.LastDrawCount;
            }
        }
        var bare = bareTimes.ToArray();
        var ours = ourTimes.ToArray();
        frames = per * blocks;
        var bytesPerFrame = allocated / (double)frames;

        Console.WriteLine($"frames measured: {frames} each in {blocks} alternating blocks, after warm-up, 1280x720, no vsync");
        Console.WriteLine($"bare raylib loop : median {Stats.Median(bare):0.00} ms, p99 {Stats.P99(bare):0.00} ms");
        Console.WriteLine($"kerbside renderer: median {Stats.Median(ours):0.00} ms, p99 {Stats.P99(ours):0.00} ms ({draws} world draws a frame, shadows {(shadows ? "on" : "off")})");
        Console.WriteLine($"ratio            : median {Stats.Median(ours) / Stats.Median(bare):0.00}, p99 {Stats.P99(ours) / Stats.P99(bare):0.00}");
        Console.WriteLine($"handing over     : bare {bareSubmit / frames:0.00} ms, ours {oursSubmit / frames:0.00} ms a frame on average (the rest is the driver drawing and presenting)");
        Console.WriteLine($"allocated        : {bytesPerFrame:0.0} bytes a frame in steady state");
        return 0;
    }

    private static double[] MeasureBare(int frames, bool world, bool canvas)
    {
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 18f, 30f),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var times = new double[frames];
        for (var f = -Warmup / 10; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 240, 255));
            Raylib.BeginMode3D(camera);
            bareFrame++;
            for (var i = 0; i < (world ? Boxes : 0); i++)
            {
                var p = i == 0 ? Circling(bareFrame) : BoxPosition(i);
                Raylib.DrawCube(new Vector3(p.X, p.Y, -p.Z), 1f, 1f, 1f, new Raylib_cs.Color(200, 60, 50, 255));
            }
            Raylib.EndMode3D();
            for (var i = 0; i < (canvas ? Panels : 0); i++)
            {
                var r = PanelRect(i);
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Z, r.W), 0.3f, 8, new Raylib_cs.Color(255, 255, 255, 200));
            }
            var handedOver = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (f >= 0)
            {
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bareSubmit += Stopwatch.GetElapsedTime(start, handedOver).TotalMilliseconds;
            }
        }
        return times;
    }

    private static Host StartOurs(WindowApp app)
    {
        var host = Host.Start(rt =>
        {
            app.Install(rt);
            UiModule.Install(rt);
            rt.Scenes.Register("Bench", b => b.Step(BuildScene));
        }, "Bench");
        app.Attach(host);
        // BENCH_MODE=loop leaves out the window's input and drawing, to tell their cost and
        // allocations apart from the engine's own frame.
        if (Environment.GetEnvironmentVariable("BENCH_MODE") == "loop")
        {
            host.Input = null;
            host.Draw = null;
        }
        return host;
    }

    private static void Warm(Host host) => host.Step(Warmup);

    private static (double[] Times, long Bytes) MeasureOurs(WindowApp app, Host host, int frames)
    {
        var times = new double[frames];
        host.Step(Warmup / 10);
        // The last thing drawn before the picture is handed over to the driver.
        long handedOver = 0;
        app.DrawOverlay = () => handedOver = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            oursSubmit += Stopwatch.GetElapsedTime(start, handedOver).TotalMilliseconds;
        }
        app.DrawOverlay = null;
        return (times, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }

    private static void BuildScene()
    {
        var cam = new GameObject("Camera").AddComponent<Kerbside.Engine.Rendering.Camera>();
        cam.transform.position = new Vector3(0f, 18f, -30f);
        cam.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<DirectionalLight>().transform.rotation = Mathf.Euler(50f, 30f, 0f);
        for (var i = 0; i < Boxes; i++)
        {
            var box = new GameObject("Box" + i);
            box.transform.position = BoxPosition(i);
            MeshRenderer.Add(box, PrimitiveKind.Box, new Color(0.8f, 0.25f, 0.2f));
            if (i == 0)
            {
                // A caster that moves every frame, as the cars do in a level: shadows are redrawn each frame.
                box.AddComponent<Circler>();
            }
        }
        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Kerbside.Engine.UI.Canvas>().referenceResolution = new Vector2(1280f, 720f);
        for (var i = 0; i < Panels; i++)
        {
            var r = PanelRect(i);
            var go = new GameObject("Panel" + i, new RectTransform());
            var rt = (RectTransform)go.transform;
            rt.SetParent(canvas.transform, worldPositionStays: false);
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            rt.anchoredPosition = new Vector2(r.X, -r.Y);
            rt.sizeDelta = new Vector2(r.Z, r.W);
            var image = go.AddComponent<Kerbside.Engine.UI.Image>();
            image.sprite = SpriteId.RoundedPanel;
            image.color = new Color(1f, 1f, 1f, 0.78f);
        }
    }

    /// <summary>Where the moving box is in a frame: circling over the grid, a turn every 4 s at 60 frames a second.</summary>
    private static Vector3 Circling(int frame)
    {
        var (sin, cos) = MathF.SinCos(frame * MathF.Tau / 240f);
        return new Vector3(cos * 8f, 1.5f, sin * 8f);
    }

    private sealed class Circler : Behaviour
    {
        private int frame;

        protected override void Update() => transform.position = Circling(++frame);
    }

    /// <summary>Boxes on a 20 × 15 grid in our world (z forward).</summary>
    private static Vector3 BoxPosition(int i) => new(((i % 20) - 9.5f) * 1.6f, 0.5f, ((i / 20) - 7f) * 1.6f);

    /// <summary>Panels on a 15 × 10 grid: x, y, width, height in pixels.</summary>
    private static Vector4 PanelRect(int i) => new(10f + (i % 15 * 84f), 10f + (i / 15 * 40f), 70f, 26f);
}
