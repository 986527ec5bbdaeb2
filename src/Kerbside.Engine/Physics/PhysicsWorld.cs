using System.Numerics;
using Kerbside.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The physics of a run: the ground plane as an Aether world. Each fixed step, after the fixed
/// updates, it moves bodies to transforms that were moved by hand (kinematic bodies are driven
/// towards theirs), steps the world, writes dynamic bodies back to their transforms, then
/// delivers contact messages: enters, stays (one per overlapping collider pair and step),
/// exits. Nothing steps and nothing is delivered while the time scale is 0, because the
/// frame runs no fixed steps then.
/// </summary>
/// <remarks>
/// A collider that is disabled, or whose object is deactivated or destroyed, leaves the world
/// at once; the pairs it was part of end with an exit at the next step, delivered to whichever
/// sides are still on active objects (a disabled collider on an active object hears its own
/// exit too). A game can rely on every enter being followed by exactly one exit.
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    public int Order => SystemOrder.Physics;

    private World world = new(AVec2.Zero);
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Shape> shapeBuffer = new();
    // Sized for a busy level up front, so that contacts coming and going in play never grow them.
    private readonly List<Enter> enters = new(64);
    private readonly List<Component> receiverBuffer = new(64);
    private readonly List<(Pair Pair, PairState State)> exitBuffer = new(64);
    private readonly List<(Collider Trigger, Collider Other)> triggerPairs = new(128);
    private TriggerOverlaps triggerOverlaps;
    private Dictionary<Pair, PairState> touching = new(256);
    private Dictionary<Pair, PairState> previous = new(256);
    private bool bindingsDirty;

    public PhysicsWorld()
    {
        triggerOverlaps = new TriggerOverlaps(world);
        WarmContactPool();
    }

    /// <summary>
    /// A world that holds nothing of ours (between scenes) starts afresh before its first
    /// collider: Aether reuses the proxies and contacts its earlier bodies freed, in an order
    /// that depends on what they were, so a level would step differently after another one
    /// than after a fresh start, and a replay would not match its run.
    /// </summary>
    private void RenewIfEmpty()
    {
        if (colliders.Count > 0 || bodies.Count > 0 || StepCount == 0)
        {
            return;
        }
        world = new World(AVec2.Zero);
        triggerOverlaps = new TriggerOverlaps(world);
        WarmContactPool();
        touching.Clear();
        previous.Clear();
    }

    /// <summary>Contacts the world makes ready before play, so that contacts beginning in play reuse them.</summary>
    internal const int ReadyContacts = 192;

    /// <summary>
    /// Aether pools its contacts and grows its island and solver arrays to the most contacts it
    /// has held at once: left alone, the first time a level holds more contacts than ever
    /// before, a step allocates (and runs slower). One step of a body touching a post with that
    /// many shapes fills the pool and sizes the arrays up front; both bodies then leave.
    /// The shapes stand apart along a long post: piled on one spot, every pair of them would
    /// meet in the broad phase, and sorting those pairs held up the first level's start.
    /// </summary>
    private void WarmContactPool()
    {
        const float spacing = 1.5f;
        var post = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
        post.CreateRectangle(ReadyContacts * spacing, 1f, 1f, AVec2.Zero);
        var crowd = world.CreateBody(AVec2.Zero, 0f, BodyType.Dynamic);
        for (var i = 0; i < ReadyContacts; i++)
        {
            crowd.CreateCircle(0.5f, 1f, new AVec2((i - (ReadyContacts / 2f)) * spacing, 0f));
        }
        world.Step(TimeState.FixedStep);
        world.Remove(crowd);
        world.Remove(post);
    }

    /// <summary>Physics steps taken in this run.</summary>
    public int StepCount { get; private set; }

    /// <summary>Every body in the world, in the order they joined it.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Contacts that began (trigger or solid) in this run.</summary>
    public long EnterCount { get; private set; }

    /// <summary>Contacts that ended (trigger or solid) in this run.</summary>
    public long ExitCount { get; private set; }

    /// <summary>Colliders taking part in contacts now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Collider pairs touching or overlapping after the last step.</summary>
    public int TouchingPairCount => touching.Count;

    public void PhysicsStep(float stepSeconds)
    {
        StepCount++;
        if (bindingsDirty)
        {
            ResolveBindings();
        }
        RefreshChangedColliders();
        SyncToBodies(stepSeconds);
        world.Step(stepSeconds);
        SyncFromBodies();
        CollectPairs();
        Deliver();
    }

    /// <summary>True when a collider touches or overlaps another after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => touching.ContainsKey(Pair.Of(a, b));

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        c.Registered = true;
        RenewIfEmpty();
        colliders.Add(c);
        Bind(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        Unbind(c);
        c.Registered = false;
        colliders.Remove(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        RenewIfEmpty();
        var t = rb.transform;
        var body = world.CreateBody(PlaneMath.ToPlane(t.position), PlaneMath.AngleOf(PlaneMath.HeadingOf(t)), BodyType.Dynamic);
        rb.ApplySettings(body);
        body.Tag = rb;
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        ResolveBindings();
        RefreshMass(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        foreach (var c in colliders)
        {
            if (c.Owner == rb)
            {
                Unbind(c);
                bindingsDirty = true;
            }
        }
        world.Remove(rb.Body);
        rb.Body = null;
        bodies.Remove(rb);
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }
        var area = 0f;
        foreach (var f in body.FixtureList)
        {
            if (!f.IsSensor)
            {
                area += f.Shape.MassData.Area;
            }
        }
        var density = area > 0f ? rb.mass / area : 0f;
        var reach = float.PositiveInfinity;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = f.IsSensor ? 0f : density;
            if (!f.IsSensor)
            {
                reach = MathF.Min(reach, InnerRadius(f.Shape));
            }
        }
        rb.SweepReach = reach;
        body.ResetMassData();
    }

    /// <summary>The radius of the largest circle about the shape's centre that it holds.</summary>
    private static float InnerRadius(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return circle.Radius;
            case PolygonShape polygon:
                var centre = polygon.MassData.Centroid;
                var inner = float.PositiveInfinity;
                for (var i = 0; i < polygon.Vertices.Count; i++)
                {
                    var n = polygon.Normals[i];
                    var d = polygon.Vertices[i] - centre;
                    inner = MathF.Min(inner, (n.X * d.X) + (n.Y * d.Y));
                }
                return MathF.Max(0f, inner) + polygon.Radius;
            default:
                return 0f;
        }
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.AllComponents;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Body: not null } rb && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void ResolveBindings()
    {
        bindingsDirty = false;
        foreach (var c in colliders)
        {
            var owner = FindOwner(c);
            if (owner != c.Owner || c.Body is null)
            {
                Unbind(c);
                Bind(c);
            }
        }
    }

    private void Bind(Collider c)
    {
        var owner = FindOwner(c);
        Body body;
        Transform frame;
        if (owner is not null)
        {
            body = owner.Body!;
            frame = owner.transform;
            c.OwnsBody = false;
        }
        else
        {
            frame = c.transform;
            body = world.CreateBody(PlaneMath.ToPlane(frame.position), PlaneMath.AngleOf(PlaneMath.HeadingOf(frame)), BodyType.Static);
            // Time of impact is solved only for bodies that move fast enough to need it (see SyncToBodies).
            body.IgnoreCCD = true;
            c.OwnsBody = true;
        }
        c.Owner = owner;
        c.Body = body;
        shapeBuffer.Clear();
        c.BuildShapes(shapeBuffer, frame.position, PlaneMath.HeadingOf(frame));
        foreach (var shape in shapeBuffer)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            c.Fixtures.Add(f);
        }
        shapeBuffer.Clear();
        c.Built = c.CurrentParams();
        c.SyncedVersion = c.transform.Version;
        c.VersionDelta = c.transform.Version - frame.Version;
        if (owner is not null)
        {
            RefreshMass(owner);
        }
    }

    private void Unbind(Collider c)
    {
        var body = c.Body;
        if (body is null)
        {
            return;
        }
        if (c.OwnsBody)
        {
            world.Remove(body);
        }
        else
        {
            foreach (var f in c.Fixtures)
            {
                body.Remove(f);
            }
        }
        c.Fixtures.Clear();
        var owner = c.Owner;
        c.Body = null;
        c.Owner = null;
        c.OwnsBody = false;
        if (owner?.Body is not null)
        {
            RefreshMass(owner);
        }
    }

    /// <summary>Rebuilds colliders whose settings changed or that moved against their body (or, as scenery, at all).</summary>
    private void RefreshChangedColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var moved = c.Owner is null
                ? c.transform.Version != c.SyncedVersion
                : c.transform.Version - c.Owner.transform.Version != c.VersionDelta;
            if (moved || c.CurrentParams() != c.Built)
            {
                Unbind(c);
                Bind(c);
            }
        }
    }

    private void SyncToBodies(float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // Driven by velocity so that dynamic bodies in the way are pushed, not overlapped.
                var target = PlaneMath.ToPlane(t.position);
                var angle = PlaneMath.AngleOf(PlaneMath.HeadingOf(t));
                var dAngle = WrapRadians(angle - body.Rotation);
                var v = (target - body.Position) / dt;
                body.LinearVelocity = v;
                body.AngularVelocity = dAngle / dt;
                if (v.LengthSquared() > 0f || dAngle != 0f)
                {
                    body.Awake = true;
                }
            }
            else if (t.Version != rb.SyncedVersion)
            {
                body.SetTransform(PlaneMath.ToPlane(t.position), PlaneMath.AngleOf(PlaneMath.HeadingOf(t)));
                body.Awake = true;
                rb.SyncedVersion = t.Version;
            }
            SweepIfFast(rb, body, dt);
            rb.StepStartVelocity = body.LinearVelocity;
            rb.StepStartSpin = body.AngularVelocity;
        }
    }

    /// <summary>
    /// Time of impact only where a step could carry a body through something: when it moves
    /// more than half its thinnest shape in one step. Slower bodies cannot pass a wall between
    /// two steps, so they are spared the solver (and its allocations). As a bullet, a fast body
    /// is swept against everything; static bodies never ask for it themselves.
    /// </summary>
    private static void SweepIfFast(Rigidbody rb, Body body, float dt)
    {
        var fast = body.LinearVelocity.Length() * dt > rb.SweepReach;
        body.IsBullet = fast && !rb.isKinematic;
        body.IgnoreCCD = !fast;
    }

    private void SyncFromBodies()
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            if (rb.isKinematic || !body.Awake)
            {
                continue;
            }
            var t = rb.transform;
            var p = t.position;
            var np = new Vector3(body.Position.X, p.Y, body.Position.Y);
            if (np != p)
            {
                t.position = np;
            }
            var heading = PlaneMath.HeadingOf(body.Rotation);
            if (MathF.Abs(Mathf.DeltaAngle(PlaneMath.HeadingOf(t), heading)) > 1e-4f)
            {
                t.rotation = Mathf.Yaw(heading);
            }
            rb.SyncedVersion = t.Version;
        }
    }

    private void CollectPairs()
    {
        (previous, touching) = (touching, previous);
        touching.Clear();
        enters.Clear();
        var head = world.ContactList;
        for (var contact = head.Next; contact != head && contact is not null; contact = contact.Next)
        {
            if (!contact.IsTouching)
            {
                continue;
            }
            if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || a == b)
            {
                continue;
            }
            var pair = Pair.Of(a, b);
            if (touching.ContainsKey(pair))
            {
                continue;
            }
            var state = new PairState(false, BodyObject(pair.A), BodyObject(pair.B));
            touching[pair] = state;
            if (!previous.ContainsKey(pair))
            {
                enters.Add(MakeEnter(contact, pair, state));
            }
        }
        triggerOverlaps.Find(colliders, triggerPairs);
        foreach (var (a, b) in triggerPairs)
        {
            var pair = Pair.Of(a, b);
            if (touching.ContainsKey(pair))
            {
                continue;
            }
            var state = new PairState(true, BodyObject(pair.A), BodyObject(pair.B));
            touching[pair] = state;
            if (!previous.ContainsKey(pair))
            {
                enters.Add(new Enter(pair, state, Vector3.Zero, Vector3.Zero, Vector3.Zero));
            }
        }
        triggerPairs.Clear();
    }

    private static GameObject? BodyObject(Collider c) => c.Owner is { } rb && rb.gameObject != c.gameObject ? rb.gameObject : null;

    private static Enter MakeEnter(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, Pair pair, PairState state)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var p = points[0];
        // The manifold's normal points from fixture A to fixture B; the pair's order may differ.
        var aIsFixtureA = contact.FixtureA.Tag == pair.A;
        var n = aIsFixtureA ? normal : -normal;
        var va = VelocityAt(pair.A, p);
        var vb = VelocityAt(pair.B, p);
        return new Enter(pair, state, PlaneMath.ToWorld(p), PlaneMath.ToWorld(n), PlaneMath.ToWorld(va - vb));
    }

    /// <summary>
    /// A collider's velocity at a world point as the step began: the solver has already
    /// stopped bodies that met in the step, so their velocities now would say they met at rest.
    /// </summary>
    private static AVec2 VelocityAt(Collider c, AVec2 point)
    {
        if (c.Owner is not { Body: { } body } rb)
        {
            return AVec2.Zero;
        }
        var r = point - body.WorldCenter;
        return rb.StepStartVelocity + new AVec2(-rb.StepStartSpin * r.Y, rb.StepStartSpin * r.X);
    }

    private void Deliver()
    {
        EnterCount += enters.Count;
        foreach (var e in enters)
        {
            var (a, b) = (e.Pair.A, e.Pair.B);
            if (e.State.Trigger)
            {
                Send(a, e.State.BodyA, b, Message.TriggerEnter, null);
                Send(b, e.State.BodyB, a, Message.TriggerEnter, null);
            }
            else
            {
                if (Hears<ICollisionEnterHandler>(a, e.State.BodyA))
                {
                    var pa = e.Point with { Y = a.transform.position.Y };
                    Send(a, e.State.BodyA, b, Message.CollisionEnter, new Collision(b, a, pa, -e.Normal, e.RelativeVelocity));
                }
                if (Hears<ICollisionEnterHandler>(b, e.State.BodyB))
                {
                    var pb = e.Point with { Y = b.transform.position.Y };
                    Send(b, e.State.BodyB, a, Message.CollisionEnter, new Collision(a, b, pb, e.Normal, -e.RelativeVelocity));
                }
            }
        }
        foreach (var (pair, state) in touching)
        {
            if (state.Trigger)
            {
                Send(pair.A, state.BodyA, pair.B, Message.TriggerStay, null);
                Send(pair.B, state.BodyB, pair.A, Message.TriggerStay, null);
            }
        }
        exitBuffer.Clear();
        foreach (var (pair, state) in previous)
        {
            if (!touching.ContainsKey(pair))
            {
                exitBuffer.Add((pair, state));
            }
        }
        ExitCount += exitBuffer.Count;
        foreach (var (pair, state) in exitBuffer)
        {
            if (state.Trigger)
            {
                Send(pair.A, state.BodyA, pair.B, Message.TriggerExit, null);
                Send(pair.B, state.BodyB, pair.A, Message.TriggerExit, null);
            }
            else
            {
                if (Hears<ICollisionExitHandler>(pair.A, state.BodyA))
                {
                    Send(pair.A, state.BodyA, pair.B, Message.CollisionExit, new Collision(pair.B, pair.A, pair.B.transform.position, Vector3.Zero, Vector3.Zero));
                }
                if (Hears<ICollisionExitHandler>(pair.B, state.BodyB))
                {
                    Send(pair.B, state.BodyB, pair.A, Message.CollisionExit, new Collision(pair.A, pair.B, pair.A.transform.position, Vector3.Zero, Vector3.Zero));
                }
            }
        }
        exitBuffer.Clear();
    }

    /// <summary>Whether any behaviour that would hear this side's message implements the handler (so no collision record is made for nobody).</summary>
    private static bool Hears<T>(Collider self, GameObject? bodyObject)
        where T : class
    {
        return (!self.IsDestroyed && Has(self.gameObject)) || (bodyObject is not null && Has(bodyObject));

        static bool Has(GameObject go)
        {
            if (go.IsDestroyed || !go.activeInHierarchy)
            {
                return false;
            }
            var comps = go.AllComponents;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private void Send(Collider self, GameObject? bodyObject, Collider other, Message message, Collision? collision)
    {
        if (!self.IsDestroyed)
        {
            SendTo(self.gameObject, other, message, collision);
        }
        if (bodyObject is not null)
        {
            SendTo(bodyObject, other, message, collision);
        }
    }

    private void SendTo(GameObject go, Collider other, Message message, Collision? collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
        {
            return;
        }
        var start = receiverBuffer.Count;
        var comps = go.AllComponents;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour)
            {
                receiverBuffer.Add(comps[i]);
            }
        }
        for (var i = start; i < receiverBuffer.Count; i++)
        {
            var c = receiverBuffer[i];
            if (c.IsDestroyed || !go.activeInHierarchy)
            {
                continue;
            }
            try
            {
                switch (message)
                {
                    case Message.TriggerEnter when c is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case Message.TriggerStay when c is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case Message.TriggerExit when c is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                    case Message.CollisionEnter when c is ICollisionEnterHandler h:
                        h.OnCollisionEnter(collision!);
                        break;
                    case Message.CollisionExit when c is ICollisionExitHandler h:
                        h.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
            {
                Log.Error($"{c.GetType().Name} on {go.name} in {message}: {e.GetType().Name}: {e.Message}");
                Debugger.Report(e);
            }
        }
        receiverBuffer.RemoveRange(start, receiverBuffer.Count - start);
    }

    private static float WrapRadians(float a)
    {
        while (a > MathF.PI)
        {
            a -= 2f * MathF.PI;
        }
        while (a < -MathF.PI)
        {
            a += 2f * MathF.PI;
        }
        return a;
    }

    private enum Message
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider a, Collider b) => a.InstanceId < b.InstanceId ? new Pair(a, b) : new Pair(b, a);
    }

    /// <summary>Kind of contact and each side's body object (kept so that exits reach it after unbinding).</summary>
    private readonly record struct PairState(bool Trigger, GameObject? BodyA, GameObject? BodyB);

    private readonly record struct Enter(Pair Pair, PairState State, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
