using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;

namespace Kerbside.Game.Tests.Autopilot;

/// <summary>
/// The level rules of a <see cref="SolutionRig"/>, kept to what decides whether a solution
/// wins, with the game's timings: the drive key gets the character into a car whose get-in
/// zone (1.4 m around the body) it stands in (2 s), or out of a parked car at the place's exit
/// (2.5 s, revealing the next car). A bay counts once the car has stood in it facing its heading
/// for 1.5 s, judged the way the bay's volumes judge it; a pad once the car's centre has stood
/// on it for 4 s.
/// </summary>
internal sealed class RigRules : Behaviour
{
    public const float GetInMargin = 1.4f;

    /// <summary>The character's radius: its capsule touches the zone before its centre is in.</summary>
    public const float CharacterRadius = 0.35f;
    public const float HeadingTolerance = 10f;

    private SolutionRig rig = null!;
    private readonly Dictionary<string, PlaceEntry> destination = new(StringComparer.Ordinal);
    private readonly HashSet<string> locked = new(StringComparer.Ordinal);
    private CarController? driven;
    private PlaceEntry? waitingExit;
    private bool busy;
    private float hold;

    /// <summary>Game time at which the level was won, or null.</summary>
    public float? completedAt { get; private set; }

    /// <summary>The places parked in so far, in order.</summary>
    public List<string> parked { get; } = new();

    public void Setup(SolutionRig owner)
    {
        rig = owner;
        foreach (var v in owner.Level.Vehicles)
        {
            destination[v.Id] = owner.Level.Place(v.Destination);
        }
    }

    protected override void Update()
    {
        if (busy || completedAt is not null || !Input.GetActionDown(Kerbside.Game.Core.GameActions.Drive))
        {
            return;
        }
        if (waitingExit is { } place)
        {
            StartCoroutine(GetOut(place));
            return;
        }
        if (driven is null && rig.Character.gameObject.activeInHierarchy)
        {
            var at = Ground.FromWorld(rig.Character.transform.position);
            foreach (var (id, car) in rig.Cars)
            {
                if (!locked.Contains(id) && car.gameObject.activeInHierarchy && Inside(car, at, GetInMargin + CharacterRadius))
                {
                    StartCoroutine(GetIn(id, car));
                    return;
                }
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (driven is null || busy || completedAt is not null)
        {
            return;
        }
        var place = destination[driven.name];
        var standing = place.Kind == PlaceKind.Bay ? InBay(driven, place) : OnPad(driven, place);
        hold = standing ? hold + Time.fixedDeltaTime : 0f;
        var needed = place.Kind == PlaceKind.Bay ? 1.5f : 4f;
        if (hold >= needed - 1e-4f)
        {
            Park(driven, place);
        }
    }

    private IEnumerator GetIn(string id, CarController car)
    {
        busy = true;
        yield return new WaitForSeconds(1f);
        car.enabled = true;
        driven = car;
        hold = 0f;
        locked.Add(id);
        yield return new WaitForSeconds(1f);
        rig.Character.gameObject.SetActive(false);
        busy = false;
    }

    private IEnumerator GetOut(PlaceEntry place)
    {
        busy = true;
        waitingExit = null;
        yield return new WaitForSeconds(1f);
        if (place.NextVehicle is { } next)
        {
            rig.Cars[next].gameObject.SetActive(true);
            locked.Remove(next);
            rig.Cars[next].GetComponent<Rigidbody>()!.isKinematic = false;
            if (place.Kind == PlaceKind.Multi && place.NextPlace is { } nextPlace)
            {
                destination[place.Vehicle] = rig.Level.Place(nextPlace);
            }
        }
        yield return new WaitForSeconds(0.7f);
        rig.Character.transform.position = Ground.ToWorld(place.Exit!.Value);
        rig.Character.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.8f);
        busy = false;
    }

    private void Park(CarController car, PlaceEntry place)
    {
        parked.Add(place.Id);
        car.enabled = false;
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        driven = null;
        hold = 0f;
        if (place.Completes)
        {
            completedAt = Time.time;
        }
        else
        {
            waitingExit = place;
        }
    }

    /// <summary>
    /// The bay's own test, in geometry: the car's body covers its four corner volumes and the
    /// markers at the car's nose and tail reach its front and back volumes, all where the
    /// bay's layout puts them, so the car stands in the bay facing its heading.
    /// </summary>
    private static bool InBay(CarController car, PlaceEntry bay)
    {
        var heading = Mathf.HeadingOf(car.transform.forward);
        if (MathF.Abs(Mathf.DeltaAngle(heading, bay.Pose.Heading)) > HeadingTolerance)
        {
            return false;
        }
        var size = car.GetComponent<BoxCollider>()!.size;
        var body = new Pose(Ground.FromWorld(car.transform.position), heading);
        var layout = new BayLayout(bay.Size);
        for (var n = 1; n <= 4; n++)
        {
            var corner = layout.Corner(n);
            if (!InRect(body, new Vector2(size.X, size.Z), Local(bay.Pose, corner.X, corner.Y), BayLayout.CornerSide / 2f))
            {
                return false;
            }
        }
        var end = new Vector2(layout.EndWidth, layout.EndLength);
        var markerAt = (size.Z / 2f) - (VehicleMarkers.Depth / 2f);
        var nose = Local(body, 0f, markerAt);
        var tail = Local(body, 0f, -markerAt);
        return InRect(new Pose(Local(bay.Pose, 0f, layout.EndCentre), bay.Pose.Heading), end, nose, VehicleMarkers.Depth / 2f)
            && InRect(new Pose(Local(bay.Pose, 0f, -layout.EndCentre), bay.Pose.Heading), end, tail, VehicleMarkers.Depth / 2f);
    }

    /// <summary>A point given across (x) and along (z) a pose, on the ground.</summary>
    private static Vector2 Local(Pose pose, float x, float z)
    {
        var a = pose.Heading * Mathf.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var right = new Vector2(fwd.Y, -fwd.X);
        return pose.Position + (fwd * z) + (right * x);
    }

    private static bool OnPad(CarController car, PlaceEntry pad) =>
        InRect(pad.Pose, pad.Size, Ground.FromWorld(car.transform.position), 0f);

    private static bool Inside(CarController car, Vector2 point, float margin)
    {
        var size = car.GetComponent<BoxCollider>()!.size;
        var pose = new Pose(Ground.FromWorld(car.transform.position), Mathf.HeadingOf(car.transform.forward));
        return InRect(pose, new Vector2(size.X, size.Z), point, margin);
    }

    /// <summary>Whether a ground point lies in a turned rectangle grown by <paramref name="margin"/>.</summary>
    public static bool InRect(Pose pose, Vector2 size, Vector2 point, float margin)
    {
        var d = point - pose.Position;
        var a = pose.Heading * Mathf.Deg2Rad;
        var along = (d.X * MathF.Sin(a)) + (d.Y * MathF.Cos(a));
        var across = (d.X * MathF.Cos(a)) - (d.Y * MathF.Sin(a));
        return MathF.Abs(across) <= (size.X / 2f) + margin && MathF.Abs(along) <= (size.Y / 2f) + margin;
    }
}
