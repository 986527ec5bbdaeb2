using System.Diagnostics;
using System.Runtime.InteropServices;
using Kerbside.Desktop.Platform;

namespace Kerbside.Bench.Render;

/// <summary>
/// Where a frame's time goes, pass by pass: at the end of each pass the driver is made to finish
/// its work (glFinish), so that a pass is charged with its own drawing and not the next one's
/// wait. Finishing serializes the driver's threads, so the frames of a profiled run are longer
/// than those of a timed one: compare the passes with each other, not with a timed run.
/// </summary>
internal sealed unsafe class PassProfile
{
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)GlFunction("glFinish");

    private readonly List<double>[] times = Enum.GetValues<WindowApp.DrawPass>().Select(_ => new List<double>()).ToArray();
    private long last;

    /// <summary>Waits until the driver has drawn everything it was given.</summary>
    public static void FinishGl() => Finish();

    /// <summary>Marks the start of a frame (call just before it).</summary>
    public void Start()
    {
        Finish();
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>The end of a pass: its time since the previous mark.</summary>
    public void Done(WindowApp.DrawPass pass)
    {
        // raylib holds quads back in its batch until something flushes it; without this a pass's 2D drawing is charged to the next.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Finish();
        var now = Stopwatch.GetTimestamp();
        times[(int)pass].Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }

    /// <summary>Forgets the marks of a frame that is not to count.</summary>
    public void DropLast(int passes)
    {
        foreach (var t in times.Take(passes))
        {
            if (t.Count > 0)
            {
                t.RemoveAt(t.Count - 1);
            }
        }
    }

    public string Line(string name) => $"{name,-6}: " + string.Join(", ", Enum.GetValues<WindowApp.DrawPass>().Select(p =>
        times[(int)p].Count == 0 ? $"{p} -" : $"{p} {Stats.Median([.. times[(int)p]]):0.00}/{Stats.P99([.. times[(int)p]]):0.00}"));

    private static nint GlFunction(string name) =>
        NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, name, out var f) ? f : throw new InvalidOperationException($"no {name} in libGL");
}
