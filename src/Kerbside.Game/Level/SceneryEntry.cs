using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>What a piece of scenery is; solid kinds can be hit and carry the "Environment" tag.</summary>
public enum SceneryKind
{
    Asphalt,
    Grass,
    Pavement,
    Line,
    Arrow,
    Kerb,
    Wall,
    Building,
    Barrier,
    Cone,
    Tree,
    ParkedCar,
}

/// <summary>
/// One piece of scenery: a box of <see cref="Size"/> (across, along the heading) and
/// <see cref="Height"/> standing on the ground at <see cref="Pose"/>. A parked car takes its
/// size from <see cref="CarKind"/>.
/// </summary>
public sealed record SceneryEntry(SceneryKind Kind, Pose Pose, Vector2 Size, float Height, Color Color, VehicleKind? CarKind = null)
{
    /// <summary>Solid scenery stops vehicles and damages them.</summary>
    public bool Solid => IsSolid(Kind);

    public static bool IsSolid(SceneryKind kind) => kind is SceneryKind.Kerb or SceneryKind.Wall or SceneryKind.Building
        or SceneryKind.Barrier or SceneryKind.Cone or SceneryKind.Tree or SceneryKind.ParkedCar;
}
