using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// A kind of scenery: the name level files give it, what a file may leave out, and whether it
/// stops a car. The loader, the planner and the generator read it; the section builder gives
/// each kind its look (SceneryBuilders). A new kind is one entry here and one builder there.
/// </summary>
public sealed class SceneryKind
{
    // Filled by the constructor, so it must come before the kinds below.
    private static readonly List<SceneryKind> Listed = new();

    private SceneryKind(string name, Vector2? size, float height, Color color, bool solid = false)
    {
        Name = name;
        DefaultSize = size;
        DefaultHeight = height;
        DefaultColor = color;
        Solid = solid;
        objectName = string.Concat(char.ToUpperInvariant(name[0]).ToString(), name[1..]);
        Listed.Add(this);
    }

    private readonly string objectName;

    /// <summary>The name in a level file ("parkedCar").</summary>
    public string Name { get; }

    /// <summary>The size when the file gives none; null when the file must give one.</summary>
    public Vector2? DefaultSize { get; }

    public float DefaultHeight { get; }

    public Color DefaultColor { get; }

    /// <summary>Solid scenery stops vehicles, damages them and carries the "Environment" tag.</summary>
    public bool Solid { get; }

    /// <summary>The part of the ground that stops a car when it is smaller than the piece (a tree's trunk under its crown).</summary>
    public Vector2? StopSize { get; private init; }

    /// <summary>Takes its size and height from the vehicle kind the file names in "car".</summary>
    public bool ShapedByCar { get; private init; }

    /// <summary>Something growing: a section with none and no street is heard as under a roof.</summary>
    public bool Grows { get; private init; }

    /// <summary>Only a street has it: its section sounds like one.</summary>
    public bool MarksStreet { get; private init; }

    public static readonly SceneryKind Asphalt = new("asphalt", null, 0.02f, Color.FromBytes(58, 61, 66));
    public static readonly SceneryKind Grass = new("grass", null, 0.015f, Color.FromBytes(79, 138, 60)) { Grows = true };
    public static readonly SceneryKind Pavement = new("pavement", null, 0.06f, Color.FromBytes(167, 164, 156)) { MarksStreet = true };
    public static readonly SceneryKind Line = new("line", new Vector2(0.15f, 5f), 0.03f, Color.FromBytes(242, 242, 242));
    public static readonly SceneryKind Arrow = new("arrow", new Vector2(1.2f, 3f), 0.03f, Color.FromBytes(242, 242, 242));
    public static readonly SceneryKind Kerb = new("kerb", null, 0.25f, Color.FromBytes(196, 196, 186), solid: true);
    public static readonly SceneryKind Wall = new("wall", null, 2.2f, Color.FromBytes(150, 88, 66), solid: true);
    public static readonly SceneryKind Building = new("building", null, 9f, Color.FromBytes(205, 186, 152), solid: true);
    public static readonly SceneryKind Barrier = new("barrier", new Vector2(0.5f, 3f), 1.0f, Color.FromBytes(217, 65, 43), solid: true);
    public static readonly SceneryKind Cone = new("cone", new Vector2(0.45f, 0.45f), 0.75f, Color.FromBytes(255, 122, 26), solid: true);
    public static readonly SceneryKind Tree = new("tree", new Vector2(3f, 3f), 5f, Color.FromBytes(47, 107, 47), solid: true) { StopSize = new Vector2(0.5f, 0.5f), Grows = true };
    public static readonly SceneryKind ParkedCar = new("parkedCar", null, 0f, Color.FromBytes(120, 130, 140), solid: true) { ShapedByCar = true };

    /// <summary>Every kind, in the order they are declared (and a file's error message lists them).</summary>
    public static IReadOnlyList<SceneryKind> All => Listed;

    public static IReadOnlyDictionary<string, SceneryKind> ByName { get; } = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The name of its scene objects ("ParkedCar").</summary>
    public override string ToString() => objectName;
}
