using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>What a section's objects are wired to: the character, cameras and HUD parts shared by all sections.</summary>
internal sealed record SectionLinks(Transform Character, GameplayHudParts Hud);

/// <summary>
/// Builds one level section from its data, authored inactive: the ground and scenery, the
/// player's vehicles with their get-in zones, markers and destinations, gates, traffic and the
/// bystander, and its <see cref="LevelManager"/>.
/// </summary>
internal static class GameplaySection
{
    public const string EnvironmentTag = "Environment";
    public const string PlayerTag = "Player";
    public const string TrafficTag = "OtherVehicles";
    public const string BystanderTag = "Parker2";

    /// <summary>How far around a car's body its get-in zone reaches, metres.</summary>
    public const float GetInMargin = 1.4f;

    public static string SectionName(int index) => $"Section{index:00}";

    public static GameObject Build(LevelSection level, SectionLinks links)
    {
        var root = new GameObject(SectionName(level.Index));
        root.SetActive(false);
        var t = root.transform;

        Ground(t, level);
        var scenery = Child(t, "Scenery");
        foreach (var item in level.Scenery)
        {
            Scenery(scenery, item);
        }
        Boundary(t, level.GroundSize);

        var places = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var placesRoot = Child(t, "Places");
        foreach (var place in level.Places)
        {
            places[place.Id] = Place(placesRoot, place);
        }
        var vehiclesRoot = Child(t, "Vehicles");
        foreach (var vehicle in level.Vehicles)
        {
            Vehicle(vehiclesRoot, vehicle, places[vehicle.Destination], links);
        }

        var spawn = new GameObject("Spawn");
        spawn.transform.SetParent(t, false);
        spawn.transform.SetPositionAndRotation(level.Spawn.World(), level.Spawn.Rotation);

        var traffic = TrafficVehicles(t, level);
        var managerObject = new GameObject("LevelManager");
        managerObject.transform.SetParent(t, false);
        var manager = managerObject.AddComponent<LevelManager>();
        manager._playerComponent = links.Character;
        manager._playerPos = spawn.transform;
        manager.GuideLines = level.GuideLines;
        manager.timeForLevel = level.TimeForLevel;
        manager.trafficVehicles = traffic;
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
    private static GameObject Block(Transform parent, string name, Pose pose, Vector2 size, float height, float baseY = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.World(baseY + (height / 2f)), pose.Rotation);
        go.transform.localScale = new Vector3(size.X, height, size.Y);
        return go;
    }

    private static MeshRenderer Paint(GameObject go, Color color, TextureId texture, Vector2 tiles)
    {
        var r = MeshRenderer.Add(go, PrimitiveKind.Box, color, texture);
        r.material.textureScale = tiles;
        return r;
    }

    private static void Solid(GameObject go, string tag = EnvironmentTag)
    {
        go.tag = tag;
        go.AddComponent<BoxCollider>();
    }

    private static void Ground(Transform parent, LevelSection level)
    {
        var ground = Block(parent, "Ground", new Pose(Vector2.Zero, 0f), level.GroundSize + new Vector2(120f, 120f), 0.02f, -0.03f);
        Paint(ground, level.GroundColor, TextureId.Grass, (level.GroundSize + new Vector2(120f, 120f)) / 6f);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>Low hedges along the edge of the ground, so no car leaves the section.</summary>
    private static void Boundary(Transform parent, Vector2 size)
    {
        var edge = Child(parent, "Boundary");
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
            var hedge = Block(edge, "Hedge", new Pose(at, 0f), s, 1.3f);
            Paint(hedge, new Color(0.2f, 0.42f, 0.2f), TextureId.Grass, s / 2f);
            Solid(hedge);
        }
    }

    private static void Scenery(Transform parent, ScenerySpec s)
    {
        var name = s.Kind.ToString();
        switch (s.Kind)
        {
            case SceneryKind.Asphalt:
                Paint(Block(parent, name, s.Pose, s.Size, s.Height), s.Color, TextureId.Asphalt, s.Size / 5f).castShadows = false;
                break;
            case SceneryKind.Grass:
                Paint(Block(parent, name, s.Pose, s.Size, s.Height), s.Color, TextureId.Grass, s.Size / 5f).castShadows = false;
                break;
            case SceneryKind.Pavement:
                Paint(Block(parent, name, s.Pose, s.Size, s.Height), s.Color, TextureId.Concrete, s.Size / 2f).castShadows = false;
                break;
            case SceneryKind.Line:
                MeshRenderer.Add(Block(parent, name, s.Pose, s.Size, s.Height), PrimitiveKind.Box, s.Color).castShadows = false;
                break;
            case SceneryKind.Arrow:
            {
                var arrow = Block(parent, name, s.Pose, s.Size, s.Height);
                var r = arrow.AddComponent<MeshRenderer>();
                r.parts = GameplayModels.Arrow;
                r.material = new Material(s.Color);
                r.castShadows = false;
                break;
            }
            case SceneryKind.Kerb:
            {
                var kerb = Block(parent, name, s.Pose, s.Size, s.Height);
                Paint(kerb, s.Color, TextureId.Concrete, new Vector2(MathF.Max(s.Size.X, s.Size.Y), 1f));
                Solid(kerb);
                break;
            }
            case SceneryKind.Wall:
            {
                var wall = Block(parent, name, s.Pose, s.Size, s.Height);
                Paint(wall, s.Color, TextureId.Brick, new Vector2(MathF.Max(s.Size.X, s.Size.Y) / 2f, s.Height / 2f));
                Solid(wall);
                break;
            }
            case SceneryKind.Building:
                Building(parent, s);
                break;
            case SceneryKind.Barrier:
            {
                var barrier = Block(parent, name, s.Pose, s.Size, s.Height);
                Paint(barrier, s.Color, TextureId.Stripes, new Vector2(MathF.Max(s.Size.X, s.Size.Y), 1f));
                Solid(barrier);
                break;
            }
            case SceneryKind.Cone:
            {
                var cone = Standing(parent, name, s.Pose);
                cone.AddComponent<MeshRenderer>().parts = GameplayModels.Cone;
                cone.AddComponent<BoxCollider>().size = new Vector3(s.Size.X, s.Height, s.Size.Y);
                cone.tag = EnvironmentTag;
                break;
            }
            case SceneryKind.Tree:
            {
                var tree = Standing(parent, name, s.Pose);
                tree.AddComponent<MeshRenderer>().parts = GameplayModels.Tree(MathF.Max(s.Size.X, s.Size.Y), s.Height, s.Color);
                // Only the trunk stops a car; the crown is above it.
                tree.AddComponent<BoxCollider>().size = new Vector3(0.5f, s.Height, 0.5f);
                tree.tag = EnvironmentTag;
                break;
            }
            case SceneryKind.ParkedCar:
            {
                var car = Standing(parent, name, s.Pose);
                var kind = s.CarKind ?? VehicleKind.Sedan;
                car.AddComponent<MeshRenderer>().parts = GameplayModels.Car(kind, s.Color);
                var shape = VehicleShapes.Size(kind);
                var box = car.AddComponent<BoxCollider>();
                box.size = shape;
                box.center = new Vector3(0f, shape.Y / 2f, 0f);
                car.tag = EnvironmentTag;
                break;
            }
        }
    }

    /// <summary>An object on the ground at the pose, unscaled (for models made of parts).</summary>
    private static GameObject Standing(Transform parent, string name, Pose pose)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.World(), pose.Rotation);
        return go;
    }

    private static void Building(Transform parent, ScenerySpec s)
    {
        var building = Block(parent, "Building", s.Pose, s.Size, s.Height);
        Paint(building, s.Color, TextureId.Windows, new Vector2(MathF.Max(1f, MathF.Round(MathF.Max(s.Size.X, s.Size.Y) / 3.5f)), MathF.Max(1f, MathF.Round(s.Height / 3.2f))));
        Solid(building);
        var trim = Standing(parent, "Roof", s.Pose);
        trim.AddComponent<MeshRenderer>().parts = GameplayModels.Building(s.Size, s.Height, s.Color);
    }

    /// <summary>
    /// A parking place's own object: the glowing outline of a bay or the pad of a gauge place.
    /// It stays off until the player gets into its vehicle, which switches it on.
    /// </summary>
    private static GameObject Place(Transform parent, PlaceSpec place)
    {
        var go = Block(parent, place.Id, place.Pose, place.Size, 0.04f, 0.01f);
        var r = go.AddComponent<MeshRenderer>();
        r.kind = PrimitiveKind.Box;
        r.castShadows = false;
        r.material = place.Kind == PlaceKind.Bay
            ? new Material(new Color(1f, 1f, 1f, 0.55f)) { emission = new Color(0.3f, 0.3f, 0.3f) }
            : new Material(new Color(1f, 0.85f, 0.25f), TextureId.Checker) { textureScale = place.Size / 2f, emission = new Color(0.45f, 0.35f, 0.05f) };
        go.SetActive(false);
        return go;
    }

    private static void Vehicle(Transform parent, VehicleSpec spec, GameObject destination, SectionLinks links)
    {
        var shape = VehicleShapes.Size(spec.Kind);
        var root = Standing(parent, spec.Id, spec.Pose);
        root.tag = PlayerTag;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = spec.Kind is VehicleKind.Van or VehicleKind.Pickup ? 1900f : 1300f;
        rb.linearDamping = 0.1f;
        rb.angularDamping = 2f;
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(shape.X + (2f * GetInMargin), 2f, shape.Z + (2f * GetInMargin));
        zone.center = new Vector3(0f, 1f, 0f);
        root.AddComponent<MeshRenderer>().parts = GameplayModels.Car(spec.Kind, spec.Color);

        var body = new GameObject("Body") { tag = PlayerTag };
        body.transform.SetParent(root.transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.size = shape;
        box.center = new Vector3(0f, shape.Y / 2f, 0f);
        box.friction = 0.2f;
        Marker(root.transform, "Front", shape.Z * 0.42f);
        Marker(root.transform, "Back", -shape.Z * 0.42f);

        var car = root.AddComponent<CarController>();
        car.wheelBase = shape.Z * 0.6f;
        car.trackWidth = shape.X * 0.85f;
        car.enabled = false;
        car.onGearChanged.AddPersistentDynamic(links.Hud.GearSlider, "SetValueWithoutNotify");
        links.Hud.GearSlider.onValueChanged.AddPersistentDynamic(car, nameof(CarController.SetGear));

        var marker = GetInMarker(root.transform, shape);
        var pm = root.AddComponent<ParticleManager>();
        pm.getInParticle = marker;
        pm.parkingParticle = destination;

        var damage = root.AddComponent<CollisionHandler>();
        damage.damage = links.Hud.Damage;
        if (spec.StartsHidden)
        {
            root.SetActive(false);
        }
    }

    /// <summary>The small volumes at a car's nose and tail that a precise bay's front and back volumes look for.</summary>
    private static void Marker(Transform car, string tag, float z)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.SetParent(car, false);
        go.transform.localPosition = new Vector3(0f, 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.4f, 0.4f, 0.4f);
    }

    /// <summary>A glowing column with an arrow above a car that waits to be entered.</summary>
    private static GameObject GetInMarker(Transform car, Vector3 shape)
    {
        var go = new GameObject("GetInMarker");
        go.transform.SetParent(car, false);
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
        return go;
    }

    /// <summary>The traffic cars of the section, authored inactive; the level manager switches them on.</summary>
    private static GameObject[] TrafficVehicles(Transform parent, LevelSection level)
    {
        var list = new List<GameObject>();
        if (level.TrafficCars.Count == 0)
        {
            return [];
        }
        var root = Child(parent, "Traffic");
        foreach (var spec in level.TrafficCars)
        {
            var path = level.TrafficPaths.First(p => p.Id == spec.Path);
            var (at, heading) = TrafficStart(path, spec.Start);
            var shape = VehicleShapes.Size(spec.Kind);
            var car = Standing(root, spec.Id, new Pose(at, heading));
            car.tag = TrafficTag;
            car.AddComponent<MeshRenderer>().parts = GameplayModels.Car(spec.Kind, spec.Color);
            car.AddComponent<Rigidbody>().isKinematic = true;
            var box = car.AddComponent<BoxCollider>();
            box.size = shape;
            box.center = new Vector3(0f, shape.Y / 2f, 0f);
            car.SetActive(false);
            list.Add(car);
        }
        return [.. list];
    }

    /// <summary>Where a share of a path's polyline length lies, and the heading there.</summary>
    internal static (Vector2 At, float Heading) TrafficStart(TrafficPathSpec path, float share)
    {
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
        var want = total * Math.Clamp(share, 0f, 1f);
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var d = Vector2.Distance(a, b);
            if (want <= d || i == points.Count - 1)
            {
                var dir = b - a;
                return (a + (dir * Math.Clamp(want / d, 0f, 1f)), MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg);
            }
            want -= d;
        }
        return (points[0], 0f);
    }

    private static void Bystander(Transform parent, BystanderSpec spec)
    {
        var parker = Standing(parent, "Parker", spec.Pose);
        parker.tag = BystanderTag;
        parker.AddComponent<MeshRenderer>().parts = GameplayModels.Person(spec.Color);
        var body = parker.AddComponent<CapsuleCollider>();
        body.radius = 0.35f;
        body.height = 1.8f;
        body.center = new Vector3(0f, 0.9f, 0f);
    }
}
