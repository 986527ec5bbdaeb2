using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Level;
using Raylib_cs;

namespace Kerbside.Bench.Render;

/// <summary>
/// The widget pass alone, ours against the bare loop's rectangles and raylib text, on the
/// widgets of a real level played along its solution. At a few moments of the level the same
/// frame's widgets are drawn again and again over the same picture, each drawing flushed and
/// finished by the driver, in alternating pairs of ours and bare; a pass far shorter than a
/// frame is measured this way without the rest of the frame's noise. Run under a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kerbside.Bench.Render -- canvas 10
/// "--list" prints the widgets of each moment.
/// </summary>
internal static class CanvasBench
{
    private const int Between = 150;
    private const int Moments = 8;
    private const int Blocks = 60;
    private const int Repeats = 2;

    public static int Run(int level, bool list)
    {
        using var run = LevelRun.Open(level, "canvas");
        if (run is null)
        {
            return 2;
        }
        var app = run.App;
        var host = run.Host;
        // A sixtieth of a second a frame: the same moments on every run, however slow the drawing.
        host.Clock = new ManualClock();
        using var bare = new BareReplay();
        var ours = new List<double>();
        var bareTimes = new List<double>();
        var items = new List<int>();
        bool Over() => UIHandler.instance is { } hud && (hud.isGameComplete || hud.isGameFail);
        for (var m = 0; m < Moments && host.Running && !Over(); m++)
        {
            host.Step(Between);
            bare.Clear();
            bare.RecordWidgets();
            if (list)
            {
                List(m);
            }
            Raylib.BeginDrawing();
            var first = ours.Count;
            for (var b = 0; b < Blocks; b++)
            {
                for (var r = 0; r < Repeats; r++)
                {
                    ours.Add(Time(app.Canvas.Draw));
                }
                for (var r = 0; r < Repeats; r++)
                {
                    bareTimes.Add(Time(bare.DrawWidgets));
                }
            }
            Raylib.EndDrawing();
            items.Add(app.Canvas.LastItemCount);
            if (list)
            {
                Console.WriteLine($"  ours median {Stats.Median([.. ours.Skip(first)]):0.000} ms, bare {Stats.Median([.. bareTimes.Skip(first)]):0.000} ms");
            }
        }
        var t = ours.ToArray();
        var w = bareTimes.ToArray();
        Console.WriteLine($"level {level}: widget pass at {items.Count} moments {Between} frames apart ({string.Join("/", items)} widgets), {t.Length} drawings each, 1280x720; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"ours (canvas and labels)      : median {Stats.Median(t):0.000} ms, p99 {Stats.P99(t):0.000} ms");
        Console.WriteLine($"bare (rectangles, raylib text): median {Stats.Median(w):0.000} ms, p99 {Stats.P99(w):0.000} ms");
        Console.WriteLine($"ratio                         : median {Stats.Median(t) / Stats.Median(w):0.00}, p99 {Stats.P99(t) / Stats.P99(w):0.00}");
        return 0;
    }

    private static double Time(Action draw)
    {
        PassProfile.FinishGl();
        var start = Stopwatch.GetTimestamp();
        var cpu = ThreadCpu();
        draw();
        Rlgl.DrawRenderBatchActive();
        PassProfile.FinishGl();
        return CpuTime ? (ThreadCpu() - cpu) * 1000.0 : Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // With LP_NUM_THREADS=0 the software driver draws on the calling thread, so the thread's
    // CPU time is all the work of a drawing, and other programs on the machine hardly touch it.
    private static readonly bool CpuTime = Environment.GetEnvironmentVariable("LP_NUM_THREADS") == "0";

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpu()
    {
        const int threadCpuClock = 3;
        ClockGetTime(threadCpuClock, out var t);
        return t.Seconds + (t.Nanoseconds / 1e9);
    }

    private static void List(int moment)
    {
        var ui = Runtime.Current.GetSystem<UiSystem>();
        var items = ui.DrawList();
        Console.WriteLine($"moment {moment}: {items.Count} widgets, {ui.ImmediateLabels().Count} labels");
        foreach (var i in items)
        {
            var b = i.Bounds;
            var what = i.Kind == WidgetKind.Text
                ? $"text {i.FontSize:0.#}{(i.Bold ? " bold" : "")} \"{string.Join("|", i.Lines ?? [])}\""
                : $"{i.Sprite} {i.ImageType}";
            var extra = (MathF.Abs(i.Rotation) > 0.01f ? $" rot {i.Rotation:0.#}" : "") + (i.HasClip ? $" clip {i.Clip}" : "");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {i.Name,-24} {what} {b.width:0}x{b.height:0} a{i.Color.A:0.##}{extra}"));
        }
    }
}
