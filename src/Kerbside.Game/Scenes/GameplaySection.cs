/*
 * Turns the data of one level section into a tree of game objects under a root that stays
 * inactive, leaving activation to the caller. Build sets the order: lighting first, because the
 * car lamps need its result; then places, then vehicles, which look up their destination place by
 * id; then a second pass that connects places to the finished vehicles. Gates, spawn point and
 * traffic follow, and the level manager receives the references last. The helpers keep no state
 * between calls; they take a parent transform and hang what they make under it. Block, Standing
 * and Paint are the shared primitives for scaled boxes, unscaled models and textured surfaces.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Paths;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Audio;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>What a section's objects are wired to: the character, cameras and HUD parts shared by all sections.</summary>
internal sealed record SectionLinks(GameObject Character, GameObject CamManager, GameplayHudParts Hud);

/// <summary>
/// Builds one level section from its data, authored inactive: the ground and scenery, the
/// player's vehicles with their get-in zones, markers and destinations, gates, traffic and the
/// bystander, and its <see cref="LevelManager"/>.
/// </summary>
internal static class GameplaySection
{
    /// <summary>
    /// Solid uses this tag by default, and the gate arm carries it too, so hedges, walls and arms
    /// count as the same kind of obstacle.
    /// </summary>
    public const string EnvironmentTag = "Environment";
    public const string PlayerTag = "Player";
    public const string TrafficTag = "OtherVehicles";
    /// <summary>
    /// Set on the walking figure only, not on the object that holds the zone around it, so the two
    /// can be told apart by tag.
    /// </summary>
    public const string BystanderTag = "Parker2";

    /// <summary>How far around a car's body its get-in zone reaches, metres.</summary>
    public const float GetInMargin = 1.4f;

    /// <summary>
    /// Pads to two digits: index 3 gives Section03 and index 12 gives Section12.
    /// </summary>
    public static string SectionName(int index) => $"Section{index:00}";

    /// <summary>Builds the section under <paramref name="root"/> (an empty, inactive root of its name), or under a new root.</summary>
    public static GameObject Build(LevelSection level, SectionLinks links, GameObject? root = null)
    {
        root ??= new GameObject(SectionName(level.Index));
        // Done before anything is added, so a root passed in active is also off while its contents
        // are only half wired.
        root.SetActive(false);
        var t = root.transform;

        // Kept because the lamps of both the player's vehicles and the traffic cars are built from
        // it further down.
        var look = SectionLighting.Build(t, level, links);
        Ground(t, level);
        var scenery = Child(t, "Scenery");
        foreach (var item in level.Scenery)
        {
            SceneryBuilders.Build(scenery, item);
        }
        Boundary(t, level.GroundSize, level.Lighting.Roof);

        var refs = ParkingRefs(links);
        // Ids are compared by exact case. The indexer is used to store, so a repeated id leaves
        // the later place in the lookup while both objects stay in the scene.
        var places = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var placesRoot = Child(t, "Places");
        foreach (var place in level.Places)
        {
            places[place.Id] = ParkingPlaceBuilder.Build(place, refs, placesRoot);
        }
        var vehicles = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var vehiclesRoot = Child(t, "Vehicles");
        foreach (var vehicle in level.Vehicles)
        {
            // The destination must name a place built in the loop above; an unknown id throws here
            // and stops the build.
            vehicles[vehicle.Id] = Vehicle(vehiclesRoot, vehicle, places[vehicle.Destination], links);
            CarLamps.AddTo(vehicles[vehicle.Id], vehicle.Kind, look);
        }
        // A separate pass, since Connect is handed both lookups whole: vehicles need their places
        // to exist first, and places can only be tied to vehicles once those exist as well.
        foreach (var place in level.Places)
        {
            ParkingPlaceBuilder.Connect(places[place.Id], place, vehicles, places);
        }
        foreach (var gate in level.Gates)
        {
            Gate(t, gate, links);
        }

        var spawn = new GameObject("Spawn");
        spawn.transform.SetParent(t, false);
        spawn.transform.SetPositionAndRotation(level.Spawn.World(), level.Spawn.Rotation);

        var (paths, traffic) = Traffic(t, level);
        // Traffic adds its cars in the order of level.TrafficCars, so index i names the same car
        // in both lists. Counting over the returned array matters: a section without paths returns
        // no cars even if its data lists some.
        for (var i = 0; i < traffic.Length; i++)
        {
            CarLamps.AddTo(traffic[i], level.TrafficCars[i].Kind, look);
        }
        var managerObject = new GameObject("LevelManager");
        managerObject.transform.SetParent(t, false);
        var manager = managerObject.AddComponent<LevelManager>();
        manager._playerComponent = links.Character.transform;
        manager._playerPos = spawn.transform;
        manager.GuideLines = level.GuideLines;
        manager.Title = level.Title;
        manager.timeForLevel = level.TimeForLevel;
        manager.trafficPaths = paths;
        manager.trafficVehicles = traffic;
        root.AddComponent<LevelAmbience>().kind = LevelKinds.Of(level);
        // The bystander is optional; a null entry simply adds none.
        if (level.Bystander is { } bystander)
        {
            Bystander(t, bystander);
        }
        return root;
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>A box standing on the ground (or lying flat on it), turned by the pose's heading.</summary>
    internal static GameObject Block(Transform parent, string name, Pose pose, Vector2 size, float height, float baseY = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // The pose gives the middle of the footprint, so the centre is raised by half the height
        // to rest the underside on baseY. A hedge 1.3 tall with baseY 0 is centred at 0.65. The
        // size's Y becomes depth along Z.
        go.transform.SetPositionAndRotation(pose.World(baseY + (height / 2f)), pose.Rotation);
        go.transform.localScale = new Vector3(size.X, height, size.Y);
        return go;
    }

    internal static MeshRenderer Paint(GameObject go, Color color, TextureId texture, Vector2 tiles)
    {
        // The tiles are repeat counts across a face, not metres, so callers divide a length by the
        // length one tile should cover.
        var r = MeshRenderer.Add(go, PrimitiveKind.Box, color, texture);
        r.material.textureScale = tiles;
        return r;
    }

    private static void Solid(GameObject go, string tag = EnvironmentTag)
    {
        go.tag = tag;
        // The collider's size is left alone: the object's scale, set by Block, stretches it to the
        // visible box.
        go.AddComponent<BoxCollider>();
    }

    private static void Ground(Transform parent, LevelSection level)
    {
        // Reaches 60 metres past the section on each side, so the view beyond the hedges is not
        // empty. With height 0.02 from -0.03 its top lies at -0.01, just under height zero, which
        // keeps flat things laid at zero from flickering against it.
        var ground = Block(parent, "Ground", new Pose(Vector2.Zero, 0f), level.GroundSize + new Vector2(120f, 120f), 0.02f, -0.03f);
        // Under a roof the floor is concrete, not grass.
        Paint(ground, level.GroundColor, level.Lighting.Underground ? GameTextures.Concrete : GameTextures.Grass, (level.GroundSize + new Vector2(120f, 120f)) / 6f);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>Low hedges along the edge of the ground (under a roof, walls up to it), so no car leaves the section.</summary>
    private static void Boundary(Transform parent, Vector2 size, RoofEntry? roof = null)
    {
        var edge = Child(parent, "Boundary");
        // Each strip is 1 metre thick and centred half a metre outside the edge, so its inner face
        // lies exactly on it. For a 40 by 30 ground the far strip is centred at z 15.5 and covers
        // 15 to 16; its width of 42 also closes the corners beside the two side strips, which
        // cover x from 20 to 21.
        var hx = size.X / 2f;
        var hz = size.Y / 2f;
        (Vector2 At, Vector2 Size)[] sides =
        [
            (new Vector2(0f, hz + 0.5f), new Vector2(size.X + 2f, 1f)),
            (new Vector2(0f, -hz - 0.5f), new Vector2(size.X + 2f, 1f)),
            (new Vector2(hx + 0.5f, 0f), new Vector2(1f, size.Y)),
            (new Vector2(-hx - 0.5f, 0f), new Vector2(1f, size.Y)),
        ];
        foreach (var (at, s) in sides)
        {
            if (roof is not null)
            {
                var wall = Block(edge, "Wall", new Pose(at, 0f), s, roof.Height);
                // A wall may run along X or Z, so the longer side sets the repeat: a 42 metre wall
                // gets 10.5 tiles of 4 metres.
                Paint(wall, roof.Color, GameTextures.Concrete, new Vector2(MathF.Max(s.X, s.Y) / 4f, 1f));
                Solid(wall);
                continue;
            }
            var hedge = Block(edge, "Hedge", new Pose(at, 0f), s, 1.3f);
            Paint(hedge, new Color(0.2f, 0.42f, 0.2f), GameTextures.Grass, s / 2f);
            Solid(hedge);
        }
    }

    /// <summary>An object on the ground at the pose, unscaled (for models made of parts).</summary>
    internal static GameObject Standing(Transform parent, string name, Pose pose)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.World(), pose.Rotation);
        return go;
    }

    /// <summary>The HUD and scene objects every parking place of a section is wired to.</summary>
    private static ParkingSceneRefs ParkingRefs(SectionLinks links) => new()
    {
        GetOut = links.Hud.GetOut,
        Fade = links.Hud.Fade,
        StopHere = links.Hud.StopHere,
        ParkingFill = links.Hud.ParkingFill,
        GearSlider = links.Hud.GearSlider,
        VehicleControls = links.Hud.VehicleControls,
        ThirdPersonControls = links.Hud.ThirdPersonControls,
        ThirdPersonComponent = links.Character,
        ThirdPersonPlayer = links.Character.transform,
        CamManager = links.CamManager,
        MapTarget = links.Hud.Map,
        CompasTarget = links.Hud.Compass,
    };

    /// <summary>A gate: the zone that offers the button, and as its first child the arm that swings open.</summary>
    private static void Gate(Transform parent, GateEntry entry, SectionLinks links)
    {
        var zone = Standing(parent, $"Gate_{entry.Id}", entry.Pose);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(entry.Zone.X, 2f, entry.Zone.Y);
        // Raised by half its height of 2, so the zone runs from the ground up to 2 metres.
        box.center = new Vector3(0f, 1f, 0f);

        // Parented before the post, which keeps the arm the first child of the zone; adding
        // another child ahead of it would break that order.
        var pivot = new GameObject("GateArm");
        pivot.transform.SetParent(zone.transform, false);
        // The pivot stands at the left end of the opening and the arm is shifted back by the same
        // half width, so turning the pivot swings the arm about its end. For a width of 4 the
        // pivot is at -2 and the arm at +2 from it, centred on the gate.
        pivot.transform.localPosition = new Vector3(-entry.Width / 2f, 0f, 0f);
        pivot.AddComponent<Rigidbody>().isKinematic = true;
        var swing = new AnimationClip { name = "Open" };
        // Only the rotation channel is driven. The keys carry zero positions, and animating
        // position as well would pull the pivot from its end of the opening to the centre.
        swing.tracks.Add(new AnimationTrack
        {
            path = "",
            channels = AnimatedChannels.Rotation,
            keys = [TransformKey.At(0f, Vector3.Zero, Vector3.Zero), TransformKey.At(1.4f, Vector3.Zero, new Vector3(0f, -88f, 0f))],
        });
        var animator = pivot.AddComponent<Animator>();
        animator.clip = swing;
        // Off from the start, so the arm stays closed until the animator is enabled.
        animator.enabled = false;

        var arm = new GameObject("Arm") { tag = EnvironmentTag };
        arm.transform.SetParent(pivot.transform, false);
        arm.transform.localPosition = new Vector3(entry.Width / 2f, 1f, 0f);
        arm.transform.localScale = new Vector3(entry.Width, 0.18f, 0.18f);
        Paint(arm, new Color(0.9f, 0.2f, 0.15f), GameTextures.Stripes, new Vector2(entry.Width / 0.8f, 1f));
        var armBox = arm.AddComponent<BoxCollider>();
        // The size is multiplied by the arm's scale, so a depth of 2 makes the collider 0.36
        // metres deep, twice the visible 0.18.
        armBox.size = new Vector3(1f, 1f, 2f);

        var post = Block(zone.transform, "Post", new Pose(Vector2.Zero, 0f), new Vector2(0.4f, 0.4f), 1.2f);
        // Block placed the post with a world pose at the origin. Setting the local position and
        // rotation afterwards moves it to the gate, just outside the hinge end, and lets it turn
        // with the gate's heading.
        post.transform.localPosition = new Vector3((-entry.Width / 2f) - 0.2f, 0.6f, 0f);
        post.transform.localRotation = System.Numerics.Quaternion.Identity;
        Paint(post, new Color(0.85f, 0.85f, 0.8f), TextureId.None, Vector2.One);

        var gate = zone.AddComponent<ParkingLotEnterExit>();
        gate.Enter_Exit = links.Hud.Gate;
    }

    private static GameObject Vehicle(Transform parent, VehicleEntry entry, GameObject destination, SectionLinks links)
    {
        var shape = VehicleShapes.Size(entry.Kind);
        var root = Standing(parent, entry.Id, entry.Pose);
        root.tag = PlayerTag;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = entry.Kind is VehicleKind.Van or VehicleKind.Pickup ? 1900f : 1300f;
        rb.linearDamping = 0.1f;
        rb.angularDamping = 2f;
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // The margin counts on both sides: a body 1.8 wide and 4.4 long gets a zone of 4.6 by 7.2
        // metres. Being a trigger, it detects without blocking; the solid box is on the Body
        // child.
        zone.size = new Vector3(shape.X + (2f * GetInMargin), 2f, shape.Z + (2f * GetInMargin));
        zone.center = new Vector3(0f, 1f, 0f);
        root.AddComponent<MeshRenderer>().parts = GameplayModels.Car(entry.Kind, entry.Color);

        // The solid shape sits on a child, apart from the trigger on the root. Both carry the
        // player tag, so a tag test gives the same answer whichever of the two colliders was
        // touched.
        var body = new GameObject("Body") { tag = PlayerTag };
        body.transform.SetParent(root.transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.size = shape;
        box.center = new Vector3(0f, shape.Y / 2f, 0f);
        box.friction = 0.2f;
        VehicleMarkers.AddTo(root, shape);

        var car = root.AddComponent<CarController>();
        // Steering geometry is derived from the body size, so a new vehicle kind needs only its
        // shape: a length of 4.5 gives a wheel base of 2.7, a width of 1.8 a track of 1.53.
        car.wheelBase = shape.Z * 0.6f;
        car.trackWidth = shape.X * 0.85f;
        // A vehicle starts out undriven; the controller must be enabled before it responds.
        car.enabled = false;
        root.AddComponent<CarSound>();
        // The bar follows the car quietly (a notice would shift the car again), so its arrows
        // are told apart.
        car.onGearChanged.AddPersistentDynamic(links.Hud.GearSlider, "SetValueWithoutNotify");
        if (links.Hud.GearSlider.GetComponent<GearSpriteHandler>() is { } arrows)
        {
            car.onGearChanged.AddPersistent(arrows, nameof(GearSpriteHandler.OnSliderValueChnage));
        }
        // The other half of the link between car and gear bar. The bar is shared by the whole HUD,
        // so each vehicle built adds its own listener and a move of the bar calls SetGear on all
        // of them.
        links.Hud.GearSlider.onValueChanged.AddPersistentDynamic(car, nameof(CarController.SetGear));
        var sensors = root.AddComponent<ParkingSensors>();
        sensors.halfLength = shape.Z / 2f;
        sensors.halfWidth = shape.X / 2f;
        var beeper = root.AddComponent<SensorBeeper>();
        beeper.beep = StockClips.SensorBeep;
        beeper.tone = StockClips.SensorTone;

        var marker = GetInMarker(root.transform, shape);
        var pm = root.AddComponent<ParticleManager>();
        pm.getInParticle = marker;
        pm.parkingParticle = destination;

        var damage = root.AddComponent<CollisionHandler>();
        damage.damage = links.Hud.Damage;
        // Left until the wiring is complete. A vehicle that is not hidden is active in itself but
        // still waits for the section's root to be switched on.
        if (entry.StartsHidden)
        {
            root.SetActive(false);
        }
        return root;
    }

    /// <summary>A glowing column with an arrow above a car that waits to be entered.</summary>
    private static GameObject GetInMarker(Transform car, Vector3 shape)
    {
        var go = new GameObject("GetInMarker");
        go.transform.SetParent(car, false);
        // The lowest parts reach 0.37 below this point (0.12 plus half of 0.5), which leaves 0.53
        // metres between the marker and the roof.
        go.transform.localPosition = new Vector3(0f, shape.Y + 0.9f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        var glow = new Color(0.3f, 1f, 0.45f);
        r.parts =
        [
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, 0.35f, 0f), new Vector3(0.22f, 0.7f, 0.22f), glow),
            new ModelPart(PrimitiveKind.Box, new Vector3(-0.16f, -0.12f, 0f), new Vector3(0.18f, 0.5f, 0.18f), glow, 0f),
            new ModelPart(PrimitiveKind.Box, new Vector3(0.16f, -0.12f, 0f), new Vector3(0.18f, 0.5f, 0.18f), glow, 0f),
        ];
        r.material = new Material(Color.White) { emission = new Color(0.2f, 0.8f, 0.3f) };
        r.castShadows = false;
        // The map icon lives on the marker itself, so switching the marker off takes the icon away
        // with it.
        var icon = go.AddComponent<MinimapIcon>();
        icon.sprite = GameSprites.IconCar;
        icon.color = glow;
        icon.size = 34f;
        return go;
    }

    /// <summary>
    /// The traffic of the section, authored inactive (the level manager switches it on): the
    /// paths, and the cars that follow them, each with a sensor zone ahead that halts it while
    /// the player is in front.
    /// </summary>
    private static (GameObject[] Paths, GameObject[] Cars) Traffic(Transform parent, LevelSection level)
    {
        // Cars need a path to follow, so without paths both arrays are empty and any listed cars
        // are skipped. The arrays are never null.
        if (level.TrafficPaths.Count == 0)
        {
            return ([], []);
        }
        var root = Child(parent, "Traffic");
        var paths = new Dictionary<string, SplinePath>(StringComparer.Ordinal);
        foreach (var entry in level.TrafficPaths)
        {
            var go = new GameObject($"Path_{entry.Id}");
            go.transform.SetParent(root, false);
            var path = go.AddComponent<SplinePath>();
            path.closed = entry.Closed;
            path.points = Subdivided(entry.Points, entry.Closed).Select(p => Kerbside.Game.Level.Ground.ToWorld(p)).ToList();
            paths[entry.Id] = path;
            go.SetActive(false);
        }
        var cars = new List<GameObject>();
        foreach (var entry in level.TrafficCars)
        {
            var shape = VehicleShapes.Size(entry.Kind);
            // The entry's path must exist, or First throws. This pose is measured along the
            // straight lines between the control points, while the follower uses the length of the
            // smooth path, so on bends the two starting spots can differ a little.
            var (at, heading) = TrafficStart(level.TrafficPaths.First(p => p.Id == entry.Path), entry.Start);
            var car = Standing(root, entry.Id, new Pose(at, heading));
            car.tag = TrafficTag;
            car.AddComponent<MeshRenderer>().parts = GameplayModels.Car(entry.Kind, entry.Color, wheels: false);
            car.AddComponent<Rigidbody>().isKinematic = true;
            // The body is modelled without wheels because each wheel is its own object, free to
            // spin about its hub.
            foreach (var hub in GameplayModels.WheelPositions(entry.Kind))
            {
                var wheel = new GameObject("Wheel");
                wheel.transform.SetParent(car.transform, false);
                wheel.transform.localPosition = hub;
                wheel.AddComponent<MeshRenderer>().parts = GameplayModels.Wheel(MathF.Sign(hub.X));
                // Rolling at the car's speed: degrees per second for a wheel of radius 0.33 m.
                wheel.AddComponent<TyreRotation>().x = entry.Speed / 0.33f * Mathf.Rad2Deg;
            }
            var box = car.AddComponent<BoxCollider>();
            box.size = shape;
            box.center = new Vector3(0f, shape.Y / 2f, 0f);
            var path = paths[entry.Path];
            var follower = car.AddComponent<SplineFollower>();
            follower.path = path;
            follower.speed = entry.Speed;
            // Start is a share of the path from 0 to 1, turned into metres here. The path's points
            // must already be set, which is why all paths are built before the cars.
            follower.distance = path.length * entry.Start;
            follower.loop = true;

            var sensor = new GameObject("Sensor");
            sensor.transform.SetParent(car.transform, false);
            // The zone is 7 metres deep and centred 3.5 beyond the nose, so it begins exactly at
            // the front bumper. For a car 4.4 long the centre is at 5.7 and it covers 2.2 to 9.2
            // metres ahead. It is a metre wider than the car, half a metre on each side.
            sensor.transform.localPosition = new Vector3(0f, 0.5f, (shape.Z / 2f) + 3.5f);
            var zone = sensor.AddComponent<BoxCollider>();
            zone.isTrigger = true;
            zone.size = new Vector3(shape.X + 1f, 1f, 7f);
            sensor.AddComponent<TrafficHandler>().mainVehicle = car;
            car.SetActive(false);
            cars.Add(car);
        }
        return ([.. paths.Values.Select(p => p.gameObject)], [.. cars]);
    }

    /// <summary>Longest stretch between two control points the smooth path is given.</summary>
    public const float PathPointSpacing = 12f;

    /// <summary>
    /// The control points with points added along long stretches: a smooth path sags between
    /// far-apart points (a straight street of two points bows by metres, into the kerbs and
    /// the parked cars), while through close points it keeps to the straight.
    /// </summary>
    internal static List<Vector2> Subdivided(IReadOnlyList<Vector2> points, bool closed)
    {
        var list = new List<Vector2>();
        // A closed path has one more stretch, from the last point back to the first, which the
        // modulo below picks up.
        var count = closed ? points.Count : points.Count - 1;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            // Rounded up so that no piece exceeds the spacing: 30 metres gives 3 pieces, with
            // points at 0, 10 and 20. At least one piece is kept, so two points in the same spot
            // do not lose the first.
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / PathPointSpacing));
            for (var k = 0; k < pieces; k++)
            {
                list.Add(Vector2.Lerp(a, b, (float)k / pieces));
            }
        }
        // Each stretch adds its start but not its end, which the next stretch supplies. Only an
        // open path's last point is left over, so such a path needs at least one point.
        if (!closed)
        {
            list.Add(points[^1]);
        }
        return list;
    }

    /// <summary>Where a share of a path's polyline length lies, and the heading there.</summary>
    internal static (Vector2 At, float Heading) TrafficStart(TrafficPathEntry path, float share)
    {
        // A copy, so that closing the loop does not add a point to the level's data.
        var points = path.Points.ToList();
        if (path.Closed)
        {
            points.Add(points[0]);
        }
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
        }
        // What is still to be travelled; each leg passed is subtracted. With legs of 30 and 10 and
        // a share of 0.8 it starts at 32, drops to 2 after the first leg, and ends a fifth of the
        // way along the second.
        var want = total * Math.Clamp(share, 0f, 1f);
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var d = Vector2.Distance(a, b);
            // The last leg is taken whatever remains, so a rounding error in the sums cannot run
            // past the end; the clamp below then holds the result on the end point.
            if (want <= d || i == points.Count - 1)
            {
                // X comes first in Atan2, so heading 0 points along the map's Y and 90 along its
                // X.
                var dir = b - a;
                return (a + (dir * Math.Clamp(want / d, 0f, 1f)), MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg);
            }
            want -= d;
        }
        // Reached only by an open path with a single point, which has no leg to give a direction.
        return (points[0], 0f);
    }

    /// <summary>The parker: a figure who starts pacing when the player comes near, and whom a car must not hit.</summary>
    private static void Bystander(Transform parent, BystanderEntry entry)
    {
        // The root keeps the zone and the handler while the animation moves only the figure
        // beneath it, so the zone stays in place as the figure paces.
        var root = Standing(parent, "Parker", entry.Pose);
        var zone = root.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = entry.ZoneRadius;

        var figure = new GameObject("Figure") { tag = BystanderTag };
        figure.transform.SetParent(root.transform, false);
        figure.AddComponent<MeshRenderer>().parts = GameplayModels.Person(entry.Color);
        figure.AddComponent<Rigidbody>().isKinematic = true;
        var body = figure.AddComponent<CapsuleCollider>();
        body.radius = 0.35f;
        body.height = 1.8f;
        body.center = new Vector3(0f, 0.9f, 0f);
        var pace = new AnimationClip { name = "Pace", loop = true };
        // Walks 2.5 metres out in 2 seconds, turns in 0.4, walks back and turns again. The last
        // key is 360 degrees rather than 0, so the second turn carries on in the same direction,
        // and it matches the first key when the clip loops.
        pace.tracks.Add(new AnimationTrack
        {
            path = "",
            channels = AnimatedChannels.Position | AnimatedChannels.Rotation,
            keys =
            [
                TransformKey.At(0f, Vector3.Zero, Vector3.Zero),
                TransformKey.At(2f, new Vector3(0f, 0f, 2.5f), Vector3.Zero),
                TransformKey.At(2.4f, new Vector3(0f, 0f, 2.5f), new Vector3(0f, 180f, 0f)),
                TransformKey.At(4.4f, Vector3.Zero, new Vector3(0f, 180f, 0f)),
                TransformKey.At(4.8f, Vector3.Zero, new Vector3(0f, 360f, 0f)),
            ],
        });
        var animator = figure.AddComponent<Animator>();
        animator.activeClip = pace;
        // Taken from the handler's own constant, so the animator and the handler that starts the
        // pacing agree on the name.
        animator.parameter = ParkerAnimationHandler.StartParameter;
        root.AddComponent<ParkerAnimationHandler>().parker = figure;
    }
}
