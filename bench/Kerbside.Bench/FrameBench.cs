using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Bench;

/// <summary>
/// Frame cost of the headless loop with many objects, each with one updating component (which
/// reads the clock and a game action and moves its transform), and
/// the bytes the frame loop allocates in steady state. Optionally every tenth object also runs
/// a routine (a next-frame wait and a cached game-time wait) and every hundredth a repeating
/// delayed call, to show that the scheduler itself allocates nothing per frame.
/// </summary>
internal static class FrameBench
{
    private const int WarmUpFrames = 200;

    private sealed class Mover : Behaviour
    {
        private static readonly WaitForSeconds Pause = new(0.1f);
        private float phase;

        public int Ticks;

        protected internal override void Update()
        {
            phase += Time.deltaTime * (1f + Input.GetAction(Kerbside.Engine.Vehicles.CarActions.Throttle));
            transform.localPosition = new Vector3(MathF.Sin(phase), 0f, 0f);
        }

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
            }
        }

        public void Tick() => Ticks++;
    }

    public static void Run(int objects, int frames, bool withRoutines)
    {
        using var host = Host.Start(rt => rt.Scenes.Register("Bench", b => b.Step(() =>
        {
            for (var i = 0; i < objects; i++)
            {
                var m = new GameObject($"o{i}").AddComponent<Mover>();
                if (withRoutines && i % 10 == 0)
                {
                    m.StartCoroutine(m.Loop());
                }
                if (withRoutines && i % 100 == 0)
                {
                    m.InvokeRepeating(nameof(Mover.Tick), 0.05f, 0.05f);
                }
            }
        })), "Bench");

        host.Step(WarmUpFrames);
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collectionsBefore = GC.CollectionCount(0);
        var total = new Stopwatch();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        total.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var collections = GC.CollectionCount(0) - collectionsBefore;

        Array.Sort(times);
        Console.WriteLine($"objects {objects}, frames {frames}{(withRoutines ? ", with routines and delayed calls" : "")}");
        Console.WriteLine($"frame cost: mean {total.Elapsed.TotalMilliseconds / frames:0.000} ms, median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms");
        Console.WriteLine($"allocated: {bytes} bytes over {frames} frames = {(double)bytes / frames:0.##} bytes per frame; gen0 collections {collections}");
    }
}
