using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using AutopilotComponent = Kerbside.Game.Autopilot.Autopilot;

namespace Kerbside.Game.Tests.Autopilot;

/// <summary>
/// A bare world built from a level's data: its solid scenery as static boxes, its cars with the
/// real driving controller, the real on-foot character, and <see cref="RigRules"/> standing in
/// for the get-in zones and parking places. Driving a level's solution here proves that its
/// waypoints lead through the scenery into every place without touching anything.
/// </summary>
internal sealed class SolutionRig : IDisposable
{
    public const string EnvironmentTag = "Environment";

    private SolutionRig(Host host, LevelSection level)
    {
        Host = host;
        Level = level;
    }

    public Host Host { get; }

    public LevelSection Level { get; }

    public CharacterController Character { get; private set; } = null!;

    public Dictionary<string, CarController> Cars { get; } = new(StringComparer.Ordinal);

    public RigRules Rules { get; private set; } = null!;

    public AutopilotComponent Pilot { get; private set; } = null!;

    /// <summary>One frame is one 0.02 s physics step.</summary>
    public static SolutionRig Start(LevelSection level)
    {
        var host = Host.Start();
        host.Clock = new ManualClock(TimeState.FixedStep);
        Debugger.IsRethrowing = true;
        var rig = new SolutionRig(host, level);
        rig.Build();
        host.Step();
        return rig;
    }

    /// <summary>A walker with the character's body, for small fixtures.</summary>
    public static CharacterController Walker(Vector2 at, float heading = 0f)
    {
        var go = new GameObject("Character");
        go.transform.position = Ground.ToWorld(at);
        go.transform.rotation = Mathf.Yaw(heading);
        go.AddComponent<Rigidbody>().mass = 70f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        return go.AddComponent<CharacterController>();
    }

    /// <summary>A car with the body of <paramref name="kind"/>; its controller starts as <paramref name="enabled"/>.</summary>
    public static CarController Car(string name, VehicleKind kind, Pose pose, bool enabled = true)
    {
        var go = new GameObject(name) { tag = "Player" };
        go.transform.position = pose.World();
        go.transform.rotation = pose.Rotation;
        // Tuned as the gameplay scene tunes its cars.
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = kind is VehicleKind.Van or VehicleKind.Pickup ? 1900f : 1300f;
        rb.linearDamping = 0.1f;
        rb.angularDamping = 2f;
        var size = VehicleShapes.Size(kind);
        var body = go.AddComponent<BoxCollider>();
        body.size = size;
        body.friction = 0.2f;
        go.AddComponent<HitCounter>();
        var car = go.AddComponent<CarController>();
        car.wheelBase = size.Z * 0.6f;
        car.trackWidth = size.X * 0.85f;
        car.enabled = enabled;
        return car;
    }

    public static BoxCollider Solid(string name, Pose pose, Vector2 size, float height)
    {
        var go = new GameObject(name) { tag = EnvironmentTag };
        go.transform.position = pose.World(height / 2f);
        go.transform.rotation = pose.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, height, size.Y);
        return box;
    }

    private void Build()
    {
        foreach (var s in Level.Scenery.Where(s => s.Solid))
        {
            Solid(s.Kind.ToString(), s.Pose, s.StopSize, MathF.Max(s.Height, 0.2f));
        }
        if (Level.Bystander is { } b)
        {
            // The parker walks 2.5 m along their heading and back; all of that walk counts as them.
            var fwd = new Vector2(MathF.Sin(b.Pose.Heading * Mathf.Deg2Rad), MathF.Cos(b.Pose.Heading * Mathf.Deg2Rad));
            Solid("Parker", new Pose(b.Pose.Position + (fwd * 1.25f), b.Pose.Heading), new Vector2(0.8f, 3.3f), 1.8f);
        }
        Character = Walker(Level.Spawn.Position, Level.Spawn.Heading);
        foreach (var v in Level.Vehicles)
        {
            var car = Car(v.Id, v.Kind, v.Pose, enabled: false);
            car.gameObject.SetActive(!v.StartsHidden);
            Cars[v.Id] = car;
        }
        Rules = new GameObject("Rules").AddComponent<RigRules>();
        Rules.Setup(this);
        var pilotObject = new GameObject("Autopilot");
        pilotObject.SetActive(false);
        Pilot = pilotObject.AddComponent<AutopilotComponent>();
        Pilot.Setup(Level, Character, Cars);
        pilotObject.SetActive(true);
    }

    /// <summary>Every hit that any of the level's cars took from scenery or another car.</summary>
    public IEnumerable<string> Hits() => Cars.Values.SelectMany(c => c.GetComponent<HitCounter>()!.hits);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down what a car touched and how fast it went then.</summary>
internal sealed class HitCounter : Behaviour, ICollisionEnterHandler
{
    public List<string> hits = new();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.GetComponent<Engine.Characters.CharacterController>() is not null)
        {
            // Walking up to the door is not a hit.
            return;
        }
        var car = GetComponent<CarController>();
        var at = Ground.FromWorld(transform.position);
        hits.Add($"{name} hit {collision.gameObject.name} at ({at.X:0.0}, {at.Y:0.0}) facing {Mathf.HeadingOf(transform.forward):0} doing {car?.speedKmh ?? 0f:0.0} km/h");
    }
}
