using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>The light a section is played in.</summary>
public enum TimeOfDay
{
    Day,
    Dusk,
    Night,
}

/// <summary>
/// The ceiling of an underground section, <see cref="Height"/> metres over the whole ground,
/// with strip lights every <see cref="LightSpacing"/> metres each way.
/// </summary>
public sealed record RoofEntry(float Height, Color Color, float LightSpacing);

/// <summary>A lamp post at <see cref="Pose"/>: its head reaches out along the heading, <see cref="Height"/> metres up.</summary>
public sealed record LampEntry(Pose Pose, float Height, Color Color);

/// <summary>
/// How a section is lit: the time of day, or a roof (underground: no sky, strip lights), and
/// its lamp posts. A section whose file says nothing is played by day.
/// </summary>
public sealed record LevelLighting(TimeOfDay TimeOfDay, RoofEntry? Roof, IReadOnlyList<LampEntry> Lamps)
{
    public static readonly LevelLighting Day = new(TimeOfDay.Day, null, []);

    public bool Underground => Roof is not null;

    /// <summary>Dark enough that cars drive with their lights on and lamps burn.</summary>
    public bool LightsOn => Underground || TimeOfDay != TimeOfDay.Day;

    public static readonly Vector2 LampPostSize = new(0.3f, 0.3f);
}
