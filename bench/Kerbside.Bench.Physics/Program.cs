using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Bench.Physics;

/// <summary>
/// The cost of one fixed step with cars driving (controllers, grip impulses, contacts) among
/// static colliders, for 50/500, 100/1,000 and 200/2,000 bodies (or the counts given). Each
/// world is warmed for at least <see cref="WarmSeconds"/> of real time, past the point where
/// tiered compilation has optimised the loop; the first frames after the build are reported
/// too, as the cold figure. Every figure names what it includes:
/// - "frame": a whole engine frame that runs exactly one fixed step (input, starts, the cars'
///   fixed updates, the physics world's step, updates, routines);
/// - "cars' fixed updates": the 50 controllers' share of the frame;
/// - "physics world's step": the world alone (sync to bodies, Aether's step, sync back,
///   contact pairs, trigger overlaps, messages), with the cars driving;
/// and the bytes each allocates per step.
///   dotnet run -c Release --project bench/Kerbside.Bench.Physics -- [frames] [cars statics]
/// </summary>
internal static class Program
{
    private const double WarmSeconds = 3.0;
    private const int ColdFrames = 300;

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sensors")
        {
            return SensorBench.Run(args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var f) ? f : 20000);
        }
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 3000;
        (int Cars, int Statics)[] sizes = args.Length > 2
            ? [(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture))]
            : [(50, 500), (100, 1000), (200, 2000)];
        Console.WriteLine($"{frames} frames timed per world after {WarmSeconds:0} s of warm-up; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        foreach (var (cars, statics) in sizes)
        {
            Measure(cars, statics, frames);
        }
        return 0;
    }

    private static void Measure(int cars, int statics, int frames)
    {
        using var host = Host.Start(clock: new ManualClock(TimeState.FixedStep));
        // Probes either side of the physics world (their declared places) split each frame into its parts.
        var before = Runtime.Current.GetSystem<BeforePhysics>();
        var world = Runtime.Current.GetSystem<PhysicsWorld>();
        var after = Runtime.Current.GetSystem<AfterPhysics>();
        Build(cars, statics);
        Runtime.Current.Input.SetOnScreen(CarActions.PedalAccelerate, 1f);
        Runtime.Current.Input.SetOnScreen(CarActions.ScreenSteer, 0.35f);

        var cold = new Sample(ColdFrames);
        for (var i = 0; i < ColdFrames; i++)
        {
            cold.Frame(host, before, after);
        }
        var warmed = Stopwatch.StartNew();
        while (warmed.Elapsed.TotalSeconds < WarmSeconds)
        {
            host.Step(50);
        }

        var enters = world.EnterCount;
        var gcBefore = GC.CollectionCount(0);
        var warm = new Sample(frames);
        for (var i = 0; i < frames; i++)
        {
            warm.Frame(host, before, after);
        }
        var gcs = GC.CollectionCount(0) - gcBefore;

        Console.WriteLine($"{cars} driving cars, {statics} static colliders ({world.ColliderCount} colliders, {world.TouchingPairCount} touching pairs at the end, {(world.EnterCount - enters) / (double)frames:0.00} contacts begun a step, {gcs} gen-0 collections)");
        Report("  frame with one fixed step        ", warm.FrameTimes, warm.FrameBytes / (double)frames);
        Report("  of which the cars' fixed updates ", warm.FixedTimes, double.NaN);
        Report("  of which the physics world's step", warm.WorldTimes, warm.WorldBytes / (double)frames);
        Report($"  cold: world's step, first {ColdFrames} frames", cold.WorldTimes, cold.WorldBytes / (double)ColdFrames);
    }

    private static void Report(string what, double[] micros, double bytes)
    {
        var sorted = micros.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {P(0.5):0.0} us, p99 {P(0.99):0.0} us, max {sorted[^1]:0.0} us{(double.IsNaN(bytes) ? "" : $", {bytes:0.#} bytes a step")}"));
    }

    private static void Build(int cars, int statics)
    {
        // Scenery: a grid of kerbs, posts and walls that the cars weave through, as dense as the 50/500 world.
        var columns = (int)MathF.Round(25 * MathF.Sqrt(statics / 500f));
        var rng = new Random(7);
        for (var i = 0; i < statics; i++)
        {
            var go = new GameObject("Static" + i) { tag = "Environment" };
            go.transform.position = new Vector3((i % columns * 16f) - (columns * 8f), 0f, (i / columns * 16f) - 160f);
            go.transform.rotation = Mathf.Yaw(rng.Next(0, 4) * 45f);
            if (i % 5 == 0)
            {
                go.AddComponent<SphereCollider>().radius = 0.4f;
            }
            else
            {
                go.AddComponent<BoxCollider>().size = new Vector3(i % 3 == 0 ? 6f : 1.5f, 1f, 1f);
            }
        }
        var carColumns = (int)MathF.Round(10 * MathF.Sqrt(cars / 50f));
        for (var i = 0; i < cars; i++)
        {
            var go = new GameObject("Car" + i) { tag = "Player" };
            go.transform.position = new Vector3((i % carColumns * 40f) - (carColumns * 20f) + 4f, 0f, (i / carColumns * 64f) - 152f);
            go.transform.rotation = Mathf.Yaw(i * 37f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
            go.AddComponent<CarController>();
        }
    }

    /// <summary>Per-frame times (microseconds) and bytes of a run of frames.</summary>
    private sealed class Sample(int frames)
    {
        private int next;

        public double[] FrameTimes { get; } = new double[frames];

        public double[] FixedTimes { get; } = new double[frames];

        public double[] WorldTimes { get; } = new double[frames];

        public long FrameBytes { get; private set; }

        public long WorldBytes { get; private set; }

        public void Frame(Host host, BeforePhysics before, AfterPhysics after)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            FrameTimes[next] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            FrameBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            FixedTimes[next] = Stopwatch.GetElapsedTime(t0, before.At).TotalMicroseconds;
            WorldTimes[next] = Stopwatch.GetElapsedTime(before.At, after.At).TotalMicroseconds;
            WorldBytes += after.Bytes - before.Bytes;
            next++;
        }
    }
}

/// <summary>Notes the time and the allocated bytes when the physics step begins.</summary>
internal sealed class BeforePhysics : IEngineSystem
{
    public int Order => SystemOrder.Physics - 1;

    public long At { get; private set; }

    public long Bytes { get; private set; }

    public void PhysicsStep(float stepSeconds)
    {
        Bytes = GC.GetAllocatedBytesForCurrentThread();
        At = Stopwatch.GetTimestamp();
    }
}

/// <summary>Notes the time and the allocated bytes when the physics world's step has ended.</summary>
internal sealed class AfterPhysics : IEngineSystem
{
    public int Order => SystemOrder.Physics + 1;

    public long At { get; private set; }

    public long Bytes { get; private set; }

    public void PhysicsStep(float stepSeconds)
    {
        At = Stopwatch.GetTimestamp();
        Bytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
