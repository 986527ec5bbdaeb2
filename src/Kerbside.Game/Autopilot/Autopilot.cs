using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// Plays a level from its solution as a player would: it holds the walking keys to take the
/// character through its waypoints, presses the drive button to get in (and to get out after a
/// hand-over), and drives each car with throttle, brake and steering along its waypoints,
/// shifting into reverse the way the keyboard does (brake held at a standstill). It only feeds
/// input; the controllers do the moving. Steering is pure pursuit about the rear axle; speed
/// is planned so the car slows for corners and creeps over the last metres to stop on the
/// final point.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>The legs to play, in order (a level's solution).</summary>
    public List<SolutionLeg> legs = new();

    /// <summary>The on-foot character.</summary>
    public CharacterController? character;

    /// <summary>The ids of the drivable vehicles, one for each entry of <see cref="vehicles"/>.</summary>
    public List<string> vehicleIds = new();

    public List<CarController> vehicles = new();

    /// <summary>While this object (the briefing) is shown the autopilot presses Submit and waits.</summary>
    public GameObject? briefing;

    /// <summary>The HUD's open-gate button: when it shows, the car stops and the autopilot presses it.</summary>
    public Button? gateButton;

    /// <summary>How long it waits after opening a gate for the arm to swing clear, seconds.</summary>
    public float gateOpenTime = 1.6f;

    /// <summary>The traffic cars it gives way to.</summary>
    public List<Transform> traffic = new();

    /// <summary>How far ahead in time it looks for a moving traffic car that would meet it, seconds.</summary>
    public float yieldHorizon = 3.5f;

    /// <summary>Centre distance at which a traffic car counts as meeting it, m.</summary>
    public float yieldClearance = 4.5f;

    /// <summary>
    /// Seconds it waits behind a halted traffic car in its way before it backs off: the car
    /// halts for as long as it sees the player in front of it, so one of them has to give.
    /// </summary>
    public float blockedPatience = 1.5f;

    /// <summary>How far it backs off from a halted traffic car, m.</summary>
    public float backOffDistance = 2.5f;

    /// <summary>Speed on straight forward stretches, m/s.</summary>
    public float cruiseSpeed = 7f;

    /// <summary>Speed on straight reverse stretches, m/s.</summary>
    public float reverseCruiseSpeed = 2.2f;

    /// <summary>Speed allowed through a right-angle corner, m/s.</summary>
    public float cornerSpeed = 2.5f;

    /// <summary>The speed over the final approach to a stop, m/s: slow enough to line up in a bay.</summary>
    public float approachSpeed = 1.6f;

    /// <summary>How far before a stop the final approach begins, m.</summary>
    public float approachDistance = 7f;

    /// <summary>The speed of the last metre before a stop, m/s.</summary>
    public float creepSpeed = 0.7f;

    /// <summary>The sideways acceleration the speed plan allows in curves, m/s².</summary>
    public float lateralAcceleration = 2f;

    /// <summary>The deceleration the speed plan counts on before a corner or a stop, m/s².</summary>
    public float planDeceleration = 1.8f;

    /// <summary>The steering look-ahead at a crawl, m; it grows with speed.</summary>
    public float lookAheadBase = 2.2f;

    /// <summary>A drive leg ends this close to its last point, m.</summary>
    public float stopTolerance = 0.08f;

    /// <summary>A walk leg ends this close to its last point, m.</summary>
    public float walkTolerance = 0.15f;

    /// <summary>Seconds between presses of the start button while the briefing stays up.</summary>
    public float pressInterval = 0.4f;

    /// <summary>
    /// Seconds before the drive key is pressed again when a get-in or get-out has not happened;
    /// longer than those sequences, so a press never starts a second one.
    /// </summary>
    public float retryInterval = 3f;

    /// <summary>Seconds without progress after which a walking waypoint counts as reached.</summary>
    public float stuckTime = 2.5f;

    /// <summary>
    /// The legs are a planned route: dense points along smooth curves that the car's rear axle
    /// traces, often close to obstacles. The driver then follows that line exactly (the curve's
    /// own bend, corrected for how far off the line and how askew the car is), slows for the
    /// curves it sees coming and cruises more gently.
    /// </summary>
    public bool planned;

    /// <summary>Cruising speed on a planned route, m/s.</summary>
    public float plannedCruiseSpeed = 6f;

    /// <summary>How hard a planned route's driver turns back onto the line per metre off it, 1/m².</summary>
    public float offsetGain = 0.5f;

    /// <summary>How hard it turns back to the line's direction per unit of (sine of) heading error, 1/m.</summary>
    public float headingGain = 1.3f;

    private readonly PathTracker path = new();
    private int legIndex;
    private int walkPoint;
    private bool legStarted;
    private bool legDriven;
    private float pressTimer;
    private float bestDistance;
    private float stuckTimer;
    private float gateHold;
    private float blockedFor;
    private float backingFor;
    private Vector2 backFrom;
    private float clearWait;
    private readonly List<Vector2> trafficLast = new();
    private readonly List<Vector2> trafficVelocity = new();

    /// <summary>The leg being played, or the leg count once done.</summary>
    public int leg => legIndex;

    /// <summary>Every leg has been played; the autopilot holds no input.</summary>
    public bool finished => legIndex >= legs.Count;

    /// <summary>What it is doing now, for logs and failure messages.</summary>
    public string state { get; private set; } = "idle";

    /// <summary>The car of a vehicle id, or null.</summary>
    public CarController? Vehicle(string id)
    {
        for (var i = 0; i < vehicleIds.Count && i < vehicles.Count; i++)
        {
            if (vehicleIds[i] == id)
            {
                return vehicles[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Fills the legs and the actors from a level and the objects that play it: the level's own
    /// solution, or <paramref name="route"/> (a planned one) when given.
    /// </summary>
    public void Setup(LevelSection level, CharacterController who, IReadOnlyDictionary<string, CarController> cars, IReadOnlyList<SolutionLeg>? route = null)
    {
        legs = new List<SolutionLeg>(route ?? level.Solution);
        planned = route is not null;
        character = who;
        vehicleIds.Clear();
        vehicles.Clear();
        foreach (var (id, car) in cars)
        {
            vehicleIds.Add(id);
            vehicles.Add(car);
        }
    }

    protected override void OnDisable() => ReleaseAll();

    protected override void Update()
    {
        TrackTraffic();
        if (finished)
        {
            return;
        }
        if (briefing is not null && briefing.activeInHierarchy)
        {
            state = "start";
            Repress(GameActions.Submit, pressInterval);
            return;
        }
        var current = legs[legIndex];
        if (current.Actor == "character")
        {
            Walk(current);
        }
    }

    protected override void FixedUpdate()
    {
        if (finished || legs[legIndex].Actor == "character" || (briefing is not null && briefing.activeInHierarchy))
        {
            return;
        }
        Drive(legs[legIndex]);
    }

    private void Walk(SolutionLeg current)
    {
        var who = character;
        if (who is null || !who.isActiveAndEnabled)
        {
            // In a car that has just parked: the drive key presses the get-out button.
            state = "get out";
            SetMove(Vector2.Zero);
            Repress(GameActions.Drive, retryInterval);
            return;
        }
        if (!legStarted)
        {
            legStarted = true;
            walkPoint = 0;
            ResetStuck();
        }
        var at = Ground.FromWorld(who.transform.position);
        var lastPoint = current.Points.Count - 1;
        if (walkPoint <= lastPoint)
        {
            state = "walk";
            var target = current.Points[walkPoint];
            var offset = target - at;
            var d = offset.Length();
            var arrived = walkPoint < lastPoint ? d < 0.6f : d < walkTolerance;
            if (arrived || Stuck(d, Time.deltaTime))
            {
                walkPoint++;
                ResetStuck();
                if (walkPoint > lastPoint)
                {
                    SetMove(Vector2.Zero);
                }
                return;
            }
            // Full stick until the last metre, then slower so it does not overshoot.
            var strength = walkPoint < lastPoint ? 1f : Math.Clamp(d / 1.2f, 0.25f, 1f);
            SetMove(ToView(who, offset / d) * strength);
            return;
        }

        SetMove(Vector2.Zero);
        var next = legIndex + 1 < legs.Count ? legs[legIndex + 1] : null;
        if (next is null || next.Actor == "character")
        {
            NextLeg();
            return;
        }
        var car = Vehicle(next.Actor);
        if (car is not null && car.isActiveAndEnabled)
        {
            NextLeg();
            return;
        }
        state = "get in";
        if (car is not null && car.gameObject.activeInHierarchy)
        {
            // Edge up to the car, as a player would when the drive button does not show; its body stops the walk.
            var toCar = Ground.FromWorld(car.transform.position) - at;
            SetMove(toCar.LengthSquared() > 1e-4f ? ToView(who, Vector2.Normalize(toCar)) * 0.3f : Vector2.Zero);
        }
        Repress(GameActions.Drive, retryInterval);
    }

    private void Drive(SolutionLeg current)
    {
        var car = Vehicle(current.Actor);
        if (car is null || !car.isActiveAndEnabled)
        {
            ReleasePedals();
            SetSteer(0f);
            if (legStarted)
            {
                // A parking place took the car over before the last point: this drive is done,
                // with any legs of it still to come (a pad fills while the car is still lining up).
                while (legIndex + 1 < legs.Count && legs[legIndex + 1].Actor == current.Actor)
                {
                    legIndex++;
                }
                NextLeg();
                return;
            }
            // Waiting for the get-in sequence to hand the car over.
            state = "wait for " + current.Actor;
            return;
        }
        var body = car.transform;
        var at = Ground.FromWorld(body.position);
        var carForward = Ground.FromWorld(body.forward);
        carForward = carForward.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(carForward);
        // Where the car is along its leg: a planned route's points are the rear axle's, a drawn one's the centre's.
        var track = planned ? at - (carForward * (car.wheelBase / 2f)) : at;
        if (!legStarted)
        {
            legStarted = true;
            legDriven = false;
            if (planned)
            {
                // A planned leg starts with the point where it was planned to start.
                path.Reset(current.Points[0], current.Points);
            }
            else
            {
                path.Reset(track, current.Points);
            }
        }
        var wantGear = current.Reverse ? 1 : 0;
        var speed = car.forwardSpeed;
        if (legDriven)
        {
            state = "stop";
            SetSteer(0f);
            if (MathF.Abs(speed) > 0.05f)
            {
                Pedals(throttle: speed < 0f ? 1f : 0f, brake: speed > 0f ? 1f : 0f);
                return;
            }
            ReleasePedals();
            NextLeg();
            return;
        }
        if (AtGate(speed))
        {
            return;
        }
        var heading = Ground.FromWorld(body.forward);
        heading = heading.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(heading);
        if (BackOff(car, at, heading * (current.Reverse ? -1f : 1f), current.Reverse))
        {
            return;
        }
        if (car.gear != wantGear)
        {
            // Stop, then hold the pedal that shifts: brake for reverse, throttle for drive.
            state = "shift";
            SetSteer(0f);
            var still = MathF.Abs(speed) < car.restSpeed * 0.8f;
            if (!still)
            {
                Pedals(throttle: car.gear == 1 ? 1f : 0f, brake: car.gear == 0 ? 1f : 0f);
                return;
            }
            Pedals(throttle: wantGear == 0 ? 1f : 0f, brake: wantGear == 1 ? 1f : 0f);
            return;
        }

        state = current.Reverse ? "reverse" : "drive";
        var dir = current.Reverse ? -1f : 1f;
        var fwd = Ground.FromWorld(body.forward);
        fwd = fwd.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(fwd);
        path.Advance(track);
        var remaining = path.Remaining(track);
        if (remaining <= stopTolerance)
        {
            legDriven = true;
            return;
        }

        // Pure pursuit about the rear (unsteered) axle, in the direction of travel.
        var along = speed * dir;
        var look = Math.Clamp(lookAheadBase + (0.45f * MathF.Abs(along)), lookAheadBase, 6f);
        var rear = at - (fwd * (car.wheelBase / 2f));
        var travel = fwd * dir;
        float curvature;
        if (planned)
        {
            // The rear axle moves along the car's heading, so it can follow its line exactly:
            // the line's bend a little ahead (the wheels take time to turn), less what brings the
            // axle back onto the line and the car back to the line's direction. Left is positive.
            var foot = path.LookAhead(track, 0f, out var tangent);
            path.LookAhead(track, 0.3f + (0.25f * MathF.Abs(along)), out var t0);
            path.LookAhead(track, 1.3f + (0.25f * MathF.Abs(along)), out var t1);
            var bend = Cross(t0, t1);
            var left = new Vector2(-tangent.Y, tangent.X);
            var offset = Vector2.Dot(track - foot, left);
            var askew = Cross(tangent, travel);
            var turnLeft = bend - (offsetGain * offset) - (headingGain * askew);
            // Steering right turns the travel to the right going forwards and to the left in reverse.
            curvature = -turnLeft;
        }
        else
        {
            var target = path.LookAhead(at, look);
            var toTarget = target - rear;
            var alpha = Mathf.DeltaAngle(Heading(travel), Heading(toTarget)) * Mathf.Deg2Rad;
            curvature = 2f * MathF.Sin(alpha) / MathF.Max(toTarget.Length(), 0.5f);
        }
        var steerDeg = MathF.Atan(dir * car.wheelBase * curvature) * Mathf.Rad2Deg;
        var top = car.topSpeedKmh / 3.6f;
        var lockAngle = Mathf.Lerp(car.maxSteerAngle, car.highSpeedSteerAngle, MathF.Abs(speed) / top);
        SetSteer(Math.Clamp(steerDeg / lockAngle, -1f, 1f));

        // Speed plan: cruise, slower through the coming corner and in tight curves, creeping at the end.
        var cruise = current.Reverse ? reverseCruiseSpeed : (planned ? plannedCruiseSpeed : cruiseSpeed);
        var turn = path.NextTurn(out var toCorner, track);
        var atCorner = Mathf.Lerp(cruise, cornerSpeed, turn / 90f);
        var wanted = MathF.Min(cruise, MathF.Sqrt((atCorner * atCorner) + (2f * planDeceleration * MathF.Max(0f, toCorner))));
        wanted = MathF.Min(wanted, MathF.Sqrt(lateralAcceleration / MathF.Max(MathF.Abs(curvature), 1e-3f)));
        if (planned)
        {
            // Slow in time for the tightest curve within braking distance.
            var ahead = (cruise * cruise / (2f * planDeceleration)) + 2f;
            wanted = MathF.Min(wanted, path.CurveSpeed(track, ahead, lateralAcceleration, planDeceleration));
        }
        var stopPlan = MathF.Sqrt((creepSpeed * creepSpeed) + (2f * planDeceleration * MathF.Max(0f, remaining - 0.6f)));
        wanted = MathF.Max(MathF.Min(wanted, stopPlan), creepSpeed);
        if (remaining < approachDistance)
        {
            wanted = MathF.Min(wanted, approachSpeed);
        }
        if (remaining < 0.6f)
        {
            wanted = creepSpeed;
        }

        if (MustYield(at, travel, MathF.Max(MathF.Abs(along), 2.5f), MathF.Abs(along)))
        {
            state = "give way";
            Pedals(throttle: current.Reverse && along > 0.05f ? 1f : 0f, brake: !current.Reverse && along > 0.05f ? 1f : 0f);
            return;
        }

        // Pedals in the travel direction: throttle drives in drive, brake drives in reverse.
        if (along > wanted + 0.6f)
        {
            Pedals(throttle: current.Reverse ? 1f : 0f, brake: current.Reverse ? 0f : 1f);
        }
        else if (along < wanted)
        {
            var push = Math.Clamp((wanted - along) * 1.5f, 0.25f, 1f);
            Pedals(throttle: current.Reverse ? 0f : push, brake: current.Reverse ? push : 0f);
        }
        else
        {
            ReleasePedals();
        }
    }

    /// <summary>
    /// Waits behind a halted traffic car that stands in the way, and when it stays, backs
    /// straight off (shifting as the keyboard does) so the traffic car no longer sees it and
    /// drives on; true while it does either.
    /// </summary>
    private bool BackOff(CarController car, Vector2 at, Vector2 travel, bool reverseLeg)
    {
        var speed = car.forwardSpeed;
        if (backingFor > 0f)
        {
            backingFor -= Time.fixedDeltaTime;
            state = "back off";
            SetSteer(0f);
            var backGear = reverseLeg ? 0 : 1;
            if (Vector2.Distance(at, backFrom) >= backOffDistance || backingFor <= 0f)
            {
                backingFor = 0f;
                blockedFor = 0f;
                // Out of its sight: it sets off again a few seconds later, so wait for it to go.
                clearWait = 8f;
                Pedals(throttle: speed < -0.05f ? 1f : 0f, brake: speed > 0.05f ? 1f : 0f);
                return true;
            }
            // The pedal that drives away from the traffic car also shifts into that gear at a standstill.
            Pedals(throttle: backGear == 0 ? 0.6f : 0f, brake: backGear == 1 ? 0.6f : 0f);
            return true;
        }
        if (clearWait > 0f)
        {
            clearWait -= Time.fixedDeltaTime;
            if (HaltedTrafficAhead(at, travel, 14f))
            {
                state = "wait for traffic";
                SetSteer(0f);
                Pedals(throttle: speed < -0.05f ? 1f : 0f, brake: speed > 0.05f ? 1f : 0f);
                return true;
            }
            clearWait = 0f;
        }
        if (!HaltedTrafficAhead(at, travel, 7f))
        {
            blockedFor = 0f;
            return false;
        }
        state = "blocked";
        SetSteer(0f);
        Pedals(throttle: speed < -0.05f ? 1f : 0f, brake: speed > 0.05f ? 1f : 0f);
        blockedFor += Time.fixedDeltaTime;
        if (blockedFor >= blockedPatience && MathF.Abs(speed) < 0.05f)
        {
            backingFor = 4f;
            backFrom = at;
        }
        return true;
    }

    private bool HaltedTrafficAhead(Vector2 at, Vector2 travel, float range)
    {
        for (var i = 0; i < traffic.Count && i < trafficVelocity.Count; i++)
        {
            if (traffic[i] is not { } t || !t.gameObject.activeInHierarchy || trafficVelocity[i].Length() >= 0.3f)
            {
                continue;
            }
            var rel = trafficLast[i] - at;
            var ahead = Vector2.Dot(rel, travel);
            var side = MathF.Abs((rel.X * travel.Y) - (rel.Y * travel.X));
            if (ahead > 0f && ahead < range && side < 2.6f)
            {
                return true;
            }
        }
        return false;
    }

    private void TrackTraffic()
    {
        for (var i = 0; i < traffic.Count; i++)
        {
            var at = traffic[i] is { } t ? Ground.FromWorld(t.position) : Vector2.Zero;
            if (trafficLast.Count <= i)
            {
                trafficLast.Add(at);
                trafficVelocity.Add(Vector2.Zero);
            }
            // Traffic moves in updates, so its speed is measured per frame.
            if (Time.deltaTime > 0f)
            {
                trafficVelocity[i] = (at - trafficLast[i]) / Time.deltaTime;
            }
            trafficLast[i] = at;
        }
    }

    /// <summary>
    /// Whether a moving traffic car would meet the car within the horizon if it went on at
    /// <paramref name="speed"/> (or crept on at <paramref name="crawl"/>). A traffic car it is
    /// already in front of, in that car's lane, halts for it, so that one does not count.
    /// </summary>
    private bool MustYield(Vector2 at, Vector2 travel, float speed, float crawl)
    {
        for (var i = 0; i < traffic.Count && i < trafficVelocity.Count; i++)
        {
            if (traffic[i] is not { } t || !t.gameObject.activeInHierarchy)
            {
                continue;
            }
            var v = trafficVelocity[i];
            var vLen = v.Length();
            if (vLen < 0.3f)
            {
                continue;
            }
            var q = trafficLast[i];
            var dir = v / vLen;
            var rel = at - q;
            var ahead = Vector2.Dot(rel, dir);
            var side = MathF.Abs((rel.X * dir.Y) - (rel.Y * dir.X));
            if (ahead > 0f && side < 2f)
            {
                continue;
            }
            // Both going on as now and speeding up to the planned pace must stay clear.
            for (var k = 0f; k <= yieldHorizon; k += 0.25f)
            {
                var them = q + (v * k);
                if (Vector2.Distance(at + (travel * (speed * k)), them) < yieldClearance
                    || Vector2.Distance(at + (travel * (MathF.Max(crawl, 0.5f) * k)), them) < yieldClearance)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Stops at a closed gate, opens it with its button and waits for the arm; true while doing so.</summary>
    private bool AtGate(float speed)
    {
        var offered = gateButton is not null && gateButton.isActiveAndEnabled;
        if (!offered && gateHold <= 0f)
        {
            return false;
        }
        state = "gate";
        Pedals(throttle: speed < -0.05f ? 1f : 0f, brake: speed > 0.05f ? 1f : 0f);
        // The click lands at the start of the next frame, where a pointer's would.
        if (offered && MathF.Abs(speed) <= 0.05f && gateHold <= 0f)
        {
            Runtime.Current.GetSystem<AutopilotInput>().Click(gateButton!);
            gateHold = gateOpenTime;
        }
        gateHold -= Time.fixedDeltaTime;
        return true;
    }

    private void NextLeg()
    {
        legIndex++;
        legStarted = false;
        legDriven = false;
        pressTimer = 0f;
        if (finished)
        {
            state = "done";
            ReleaseAll();
        }
    }

    private void Repress(InputAction action, float interval)
    {
        pressTimer -= Time.unscaledDeltaTime;
        if (pressTimer > 0f)
        {
            return;
        }
        pressTimer = interval;
        Runtime.Current.GetSystem<AutopilotInput>().Press(action);
    }

    private bool Stuck(float distance, float dt)
    {
        if (distance < bestDistance - 0.05f)
        {
            bestDistance = distance;
            stuckTimer = 0f;
            return false;
        }
        stuckTimer += dt;
        return stuckTimer > stuckTime;
    }

    private void ResetStuck()
    {
        bestDistance = float.MaxValue;
        stuckTimer = 0f;
    }

    /// <summary>A world ground direction as the walking stick sees it (relative to the character's view).</summary>
    private static Vector2 ToView(CharacterController who, Vector2 worldDir)
    {
        if (who.view is null)
        {
            return worldDir;
        }
        var viewHeading = Mathf.HeadingOf(who.view.forward);
        var local = Vector3.Transform(new Vector3(worldDir.X, 0f, worldDir.Y), Mathf.Yaw(-viewHeading));
        return new Vector2(local.X, local.Z);
    }

    private static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;

    /// <summary>The sine of the angle from a to b, positive when b lies anticlockwise (to the left seen from above).</summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static void SetMove(Vector2 move)
    {
        var input = Runtime.Current.Input;
        input.SetVirtual(CharacterController.MoveRight, MathF.Max(0f, move.X));
        input.SetVirtual(CharacterController.MoveLeft, MathF.Max(0f, -move.X));
        input.SetVirtual(CharacterController.MoveForward, MathF.Max(0f, move.Y));
        input.SetVirtual(CharacterController.MoveBack, MathF.Max(0f, -move.Y));
    }

    private static void SetSteer(float steer)
    {
        var input = Runtime.Current.Input;
        input.SetVirtual(CarActions.SteerRight, MathF.Max(0f, steer));
        input.SetVirtual(CarActions.SteerLeft, MathF.Max(0f, -steer));
    }

    private static void Pedals(float throttle, float brake)
    {
        var input = Runtime.Current.Input;
        input.SetVirtual(CarActions.Throttle, throttle);
        input.SetVirtual(CarActions.Brake, brake);
    }

    private static void ReleasePedals() => Pedals(0f, 0f);

    private static void ReleaseAll()
    {
        ReleasePedals();
        SetSteer(0f);
        SetMove(Vector2.Zero);
    }
}
