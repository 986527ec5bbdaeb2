using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// One piece of scenery: a box of <see cref="Size"/> (across, along the heading) and
/// <see cref="Height"/> standing on the ground at <see cref="Pose"/>. A parked car takes its
/// size from <see cref="CarKind"/>.
/// </summary>
public sealed record SceneryEntry(SceneryKind Kind, Pose Pose, Vector2 Size, float Height, Color Color, VehicleKind? CarKind = null)
{
    /// <summary>Solid scenery stops vehicles and damages them.</summary>
    public bool Solid => Kind.Solid;

    /// <summary>The box on the ground (across, along) that stops a car, for a solid piece.</summary>
    public Vector2 StopSize => Kind.StopSize ?? Size;
}
