using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Bench.Physics;

/// <summary>
/// What a driven car's parking sensors add to a physics step: a car park of 240 parked cars,
/// pillars and a wall, the player's car in reverse across an aisle with a parked car 2 m ahead
/// and behind, its sensors on (six rays a step, all hitting), against the same steps with the
/// sensors switched off.
/// </summary>
internal static class SensorBench
{
    private const int Blocks = 200;

    public static int Run(int frames)
    {
        using var host = Host.Start(clock: new ManualClock(TimeState.FixedStep));
        var world = Runtime.Current.GetSystem<PhysicsWorld>();
        var after = Runtime.Current.GetSystem<AfterPhysics>();
        var (car, sensors) = Build();
        // Warm-up with the sensors on and off: JIT, pools and the contact lists reach their working size.
        host.Step(1000);
        sensors.enabled = false;
        host.Step(1000);

        // Alternating blocks, so drift of the machine falls on both sides alike.
        var on = new List<double>();
        var off = new List<double>();
        var rays = world.RaycastCount;
        long allocatedOn = 0;
        long allocatedOff = 0;
        for (var block = 0; block < Blocks; block++)
        {
            var enabled = block % 2 == 0;
            sensors.enabled = enabled;
            host.Step(10);
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames / Blocks; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                // Fixed updates (the sensors cast there) and the world's step.
                var step = Stopwatch.GetElapsedTime(t0, after.At).TotalMicroseconds;
                (enabled ? on : off).Add(step);
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (enabled)
            {
                allocatedOn += bytes;
            }
            else
            {
                allocatedOff += bytes;
            }
        }
        var raysPerStep = (world.RaycastCount - rays) / (double)on.Count;

        // The casts on their own: six rays as the sensors cast them.
        var fwd = Vector3.UnitX;
        var castTimes = new double[frames];
        var hits = 0;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var r = 0; r < 6; r++)
            {
                var from = car.transform.position + new Vector3(r < 3 ? 2.25f : -2.25f, 0.5f, (r % 3 - 1) * 0.75f);
                if (world.Raycast(from, r < 3 ? fwd : -fwd, SensorSteps.Range, out _, car.transform))
                {
                    hits++;
                }
            }
            castTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        Console.WriteLine($"sensors: {world.ColliderCount} colliders in the world, {raysPerStep:0.0} rays per step with the sensors on, {hits / (double)frames:0.0} of 6 rays hitting");
        Report("fixed updates and world step, sensors on", on);
        Report("fixed updates and world step, sensors off", off);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"added by the sensors: mean {on.Average() - off.Average():0.00} us, median {Median(on) - Median(off):0.00} us per step; bytes allocated per step: {allocatedOn / (double)on.Count:0.#} with them on, {allocatedOff / (double)off.Count:0.#} off"));
        Report("six sensor rays on their own", [.. castTimes]);
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Report(string what, List<double> micros)
    {
        var sorted = micros.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: mean {micros.Average():0.00} us, median {P(0.5):0.00} us, p99 {P(0.99):0.00} us"));
    }

    private static (CarController Car, ParkingSensors Sensors) Build()
    {
        // Two rows of parked cars either side of an aisle, repeated over the car park, with pillars and walls.
        for (var row = 0; row < 8; row++)
        {
            for (var i = 0; i < 30; i++)
            {
                var go = new GameObject("Parked") { tag = "Environment" };
                var side = row % 2 == 0 ? -1f : 1f;
                go.transform.position = new Vector3((side * 6.5f) + (row / 2 * 20f), 0.7f, (i * 2.8f) - 42f);
                go.transform.rotation = Mathf.Yaw(90f);
                go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.5f);
            }
        }
        for (var i = 0; i < 40; i++)
        {
            var pillar = new GameObject("Pillar") { tag = "Environment" };
            pillar.transform.position = new Vector3((i % 4 * 20f) + 10f, 1.5f, (i / 4 * 9f) - 42f);
            pillar.AddComponent<BoxCollider>().size = new Vector3(0.5f, 3f, 0.5f);
        }
        var wall = new GameObject("Wall") { tag = "Environment" };
        wall.transform.position = new Vector3(30f, 1f, 46f);
        wall.AddComponent<BoxCollider>().size = new Vector3(90f, 2f, 0.4f);

        var player = new GameObject("Player") { tag = "Player" };
        player.transform.SetPositionAndRotation(new Vector3(0f, 0f, 0.2f), Mathf.Yaw(90f));
        var rb = player.AddComponent<Rigidbody>();
        rb.mass = 1300f;
        var body = new GameObject("Body");
        body.transform.SetParent(player.transform, false);
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.45f, 4.5f);
        var car = player.AddComponent<CarController>();
        car.SetGear(1f);
        var sensors = player.AddComponent<ParkingSensors>();
        sensors.halfLength = 2.25f;
        sensors.halfWidth = 0.9f;
        return (car, sensors);
    }
}
