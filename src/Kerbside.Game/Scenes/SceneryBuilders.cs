using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;
using static Kerbside.Game.Scenes.GameplaySection;

namespace Kerbside.Game.Scenes;

/// <summary>
/// How each <see cref="SceneryKind"/> looks in a section. The kinds themselves stay free of
/// scene objects, since the loader, planner and generator run without a scene; a builder
/// returns the object that stops cars, which is tagged "Environment" when its kind is solid.
/// </summary>
internal static class SceneryBuilders
{
    /// <summary>Texture lengths a second that road arrows creep forward.</summary>
    private const float ArrowScrollSpeed = 0.6f;

    private static readonly Dictionary<SceneryKind, Func<Transform, SceneryEntry, GameObject>> ByKind = new()
    {
        [SceneryKind.Asphalt] = (p, s) => Flat(p, s, GameTextures.Asphalt, s.Size / 5f),
        [SceneryKind.Grass] = (p, s) => Flat(p, s, GameTextures.Grass, s.Size / 5f),
        [SceneryKind.Pavement] = (p, s) => Flat(p, s, GameTextures.Concrete, s.Size / 2f),
        [SceneryKind.Line] = Line,
        [SceneryKind.Arrow] = Arrow,
        [SceneryKind.Kerb] = (p, s) => Boxed(p, s, GameTextures.Concrete, new Vector2(Longest(s), 1f)),
        [SceneryKind.Wall] = (p, s) => Boxed(p, s, GameTextures.Brick, new Vector2(Longest(s) / 2f, s.Height / 2f)),
        [SceneryKind.Building] = Building,
        [SceneryKind.Barrier] = (p, s) => Boxed(p, s, GameTextures.Stripes, new Vector2(Longest(s), 1f)),
        [SceneryKind.Cone] = Cone,
        [SceneryKind.Tree] = Tree,
        [SceneryKind.ParkedCar] = ParkedCar,
    };

    private static readonly Dictionary<(float, float), IReadOnlyList<ModelPart>> Trees = new();
    private static readonly Lock TreesGate = new();

    /// <summary>A traffic cone: a dark base and an orange body with a white band.</summary>
    private static readonly IReadOnlyList<ModelPart> ConeModel =
    [
        new(PrimitiveKind.Box, new Vector3(0f, 0.025f, 0f), new Vector3(0.45f, 0.05f, 0.45f), new Color(0.15f, 0.15f, 0.15f)),
        new(PrimitiveKind.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.32f, 0.4f, 0.32f), new Color(1f, 0.48f, 0.1f)),
        new(PrimitiveKind.Cylinder, new Vector3(0f, 0.52f, 0f), new Vector3(0.22f, 0.14f, 0.22f), Color.White),
        new(PrimitiveKind.Cylinder, new Vector3(0f, 0.67f, 0f), new Vector3(0.14f, 0.16f, 0.14f), new Color(1f, 0.48f, 0.1f)),
    ];

    /// <summary>Whether the kind has a builder (a kind added to the catalogue without one has not).</summary>
    public static bool Covers(SceneryKind kind) => ByKind.ContainsKey(kind);

    public static GameObject Build(Transform parent, SceneryEntry s)
    {
        if (!ByKind.TryGetValue(s.Kind, out var build))
        {
            throw new InvalidOperationException($"scenery kind \"{s.Kind.Name}\" has no builder");
        }
        var body = build(parent, s);
        if (s.Kind.Solid)
        {
            body.tag = EnvironmentTag;
        }
        return body;
    }

    private static float Longest(SceneryEntry s) => MathF.Max(s.Size.X, s.Size.Y);

    /// <summary>A surface on the ground, casting no shadow.</summary>
    private static GameObject Flat(Transform parent, SceneryEntry s, TextureId texture, Vector2 tiles)
    {
        var go = Block(parent, s.Kind.ToString(), s.Pose, s.Size, s.Height);
        Paint(go, s.Color, texture, tiles).castShadows = false;
        return go;
    }

    /// <summary>A solid box that stops a car with its whole volume.</summary>
    private static GameObject Boxed(Transform parent, SceneryEntry s, TextureId texture, Vector2 tiles)
    {
        var go = Block(parent, s.Kind.ToString(), s.Pose, s.Size, s.Height);
        Paint(go, s.Color, texture, tiles);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Line(Transform parent, SceneryEntry s)
    {
        var go = Block(parent, s.Kind.ToString(), s.Pose, s.Size, s.Height);
        MeshRenderer.Add(go, PrimitiveKind.Box, s.Color).castShadows = false;
        return go;
    }

    /// <summary>Painted arrows that creep along the way to drive, repeating every arrow's width.</summary>
    private static GameObject Arrow(Transform parent, SceneryEntry s)
    {
        var arrow = Flat(parent, s, GameTextures.Arrows, new Vector2(1f, MathF.Max(1f, MathF.Round(s.Size.Y / s.Size.X))));
        var scroller = arrow.AddComponent<UVScroller_C>();
        scroller.scrollSpeed = ArrowScrollSpeed;
        scroller.MainoffsetY = -1f;
        return arrow;
    }

    /// <summary>Windowed walls, and on them a roof slab and a door on the front (+z) face.</summary>
    private static GameObject Building(Transform parent, SceneryEntry s)
    {
        var tiles = new Vector2(MathF.Max(1f, MathF.Round(Longest(s) / 3.5f)), MathF.Max(1f, MathF.Round(s.Height / 3.2f)));
        var building = Boxed(parent, s, GameTextures.Windows, tiles);
        var trim = Standing(parent, "Roof", s.Pose);
        var roof = new Color(s.Color.R * 0.6f, s.Color.G * 0.6f, s.Color.B * 0.6f);
        trim.AddComponent<MeshRenderer>().parts =
        [
            new(PrimitiveKind.Box, new Vector3(0f, s.Height + 0.15f, 0f), new Vector3(s.Size.X + 0.3f, 0.3f, s.Size.Y + 0.3f), roof),
            new(PrimitiveKind.Box, new Vector3(0f, 1.1f, (s.Size.Y / 2f) + 0.03f), new Vector3(1.6f, 2.2f, 0.06f), new Color(0.3f, 0.22f, 0.16f)),
        ];
        return building;
    }

    private static GameObject Cone(Transform parent, SceneryEntry s)
    {
        var cone = Standing(parent, s.Kind.ToString(), s.Pose);
        cone.AddComponent<MeshRenderer>().parts = ConeModel;
        cone.AddComponent<BoxCollider>().size = new Vector3(s.StopSize.X, s.Height, s.StopSize.Y);
        return cone;
    }

    /// <summary>A trunk and a two-ball crown; only the trunk stops a car, the crown is above it.</summary>
    private static GameObject Tree(Transform parent, SceneryEntry s)
    {
        var tree = Standing(parent, s.Kind.ToString(), s.Pose);
        tree.AddComponent<MeshRenderer>().parts = TreeModel(Longest(s), s.Height, s.Color);
        tree.AddComponent<BoxCollider>().size = new Vector3(s.StopSize.X, s.Height, s.StopSize.Y);
        return tree;
    }

    private static GameObject ParkedCar(Transform parent, SceneryEntry s)
    {
        var car = Standing(parent, s.Kind.ToString(), s.Pose);
        var kind = s.CarKind ?? VehicleKind.Sedan;
        car.AddComponent<MeshRenderer>().parts = GameplayModels.Car(kind, s.Color);
        var shape = VehicleShapes.Size(kind);
        var box = car.AddComponent<BoxCollider>();
        box.size = shape;
        box.center = new Vector3(0f, shape.Y / 2f, 0f);
        return car;
    }

    /// <summary>Built once per crown and height and shared, so the renderer bakes each shape once.</summary>
    private static IReadOnlyList<ModelPart> TreeModel(float crown, float height, Color leaves)
    {
        lock (TreesGate)
        {
            if (!Trees.TryGetValue((crown, height), out var parts))
            {
                var trunk = height * 0.45f;
                var dark = new Color(leaves.R * 0.8f, leaves.G * 0.85f, leaves.B * 0.8f);
                parts =
                [
                    new ModelPart(PrimitiveKind.Cylinder, new Vector3(0f, trunk / 2f, 0f), new Vector3(0.32f, trunk, 0.32f), new Color(0.4f, 0.27f, 0.16f)),
                    new ModelPart(PrimitiveKind.Sphere, new Vector3(0f, trunk + (crown * 0.35f), 0f), new Vector3(crown, crown * 0.85f, crown), leaves),
                    new ModelPart(PrimitiveKind.Sphere, new Vector3(crown * 0.12f, height - (crown * 0.3f), -crown * 0.08f), new Vector3(crown * 0.7f, crown * 0.6f, crown * 0.7f), dark),
                ];
                Trees[(crown, height)] = parts;
            }
            return parts;
        }
    }
}
