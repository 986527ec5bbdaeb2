using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Bench.Physics;

/// <summary>
/// The cost of one fixed step with 50 cars driving (controllers, grip impulses, contacts) among
/// 500 static colliders: whole frames that run exactly one step, and the physics step alone.
/// </summary>
internal static class Program
{
    private const int Cars = 50;
    private const int Statics = 500;

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sensors")
        {
            return SensorBench.Run(args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var f) ? f : 20000);
        }
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 3000;
        using var host = Host.Start(clock: new ManualClock(TimeState.FixedStep));
        // Probes either side of the physics world split each frame into its parts.
        var before = Runtime.Current.GetSystem<BeforePhysics>();
        Runtime.Current.GetSystem<PhysicsWorld>();
        var after = Runtime.Current.GetSystem<AfterPhysics>();
        Build();
        TouchControls.Accelerate = 1f;
        TouchControls.Steer = 0.35f;
        var world = Runtime.Current.GetSystem<PhysicsWorld>();

        // Warm-up: JIT, pools and the contact lists reach their working size.
        host.Step(500);

        var enters = world.EnterCount;
        var frameTimes = new double[frames];
        var fixedTimes = new double[frames];
        var worldTimes = new double[frames];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            fixedTimes[i] = Stopwatch.GetElapsedTime(t0, before.At).TotalMicroseconds;
            worldTimes[i] = Stopwatch.GetElapsedTime(before.At, after.At).TotalMicroseconds;
        }
        var frameBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        var entersPerStep = (world.EnterCount - enters) / (double)frames;
        var gcs = GC.CollectionCount(0) - gcBefore;

        var stepTimes = new double[frames];
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.PhysicsStep(TimeState.FixedStep);
            stepTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var stepBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;

        Console.WriteLine($"physics: {Cars} driving cars, {Statics} static colliders, {world.ColliderCount} colliders in the world, {world.TouchingPairCount} touching pairs at the end");
        Report("frame with one fixed step", frameTimes, frameBytes);
        Report("  of which input, starts and fixed updates (the 50 controllers)", fixedTimes, double.NaN);
        Report("  of which the physics world's step (sync, solve, messages)", worldTimes, double.NaN);
        Report("physics world's step called on its own (no controllers pushing)", stepTimes, stepBytes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"contacts begun per step while driving: {entersPerStep:0.00}"));
        Console.WriteLine($"gen-0 collections during {frames} frames: {gcs}");
        return 0;
    }

    private static void Report(string what, double[] micros, double bytes)
    {
        var sorted = micros.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: mean {micros.Average():0.0} us, median {P(0.5):0.0} us, p99 {P(0.99):0.0} us, max {sorted[^1]:0.0} us{(double.IsNaN(bytes) ? "" : $", {bytes:0.#} bytes allocated per step")}"));
    }

    private static void Build()
    {
        // Scenery: a grid of kerbs, posts and walls that the cars weave through.
        var rng = new Random(7);
        for (var i = 0; i < Statics; i++)
        {
            var go = new GameObject("Static" + i) { tag = "Environment" };
            go.transform.position = new Vector3((i % 25 * 16f) - 200f, 0f, (i / 25 * 16f) - 160f);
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
        for (var i = 0; i < Cars; i++)
        {
            var go = new GameObject("Car" + i) { tag = "Player" };
            go.transform.position = new Vector3((i % 10 * 40f) - 196f, 0f, (i / 10 * 64f) - 152f);
            go.transform.rotation = Mathf.Yaw(i * 37f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
            go.AddComponent<CarController>();
        }
    }
}

/// <summary>Notes the time when the physics step begins (systems step in the order they were made).</summary>
internal sealed class BeforePhysics : IEngineSystem
{
    public long At { get; private set; }

    public void PhysicsStep(float stepSeconds) => At = Stopwatch.GetTimestamp();
}

/// <summary>Notes the time when the physics world's step has ended.</summary>
internal sealed class AfterPhysics : IEngineSystem
{
    public long At { get; private set; }

    public void PhysicsStep(float stepSeconds) => At = Stopwatch.GetTimestamp();
}
