using System.Numerics;

namespace Kerbside.Game.Level;

/// <summary>The kinds of parking place.</summary>
public enum PlaceKind
{
    /// <summary>A precise painted bay: the car must stand inside, facing <see cref="PlaceEntry.Pose"/>'s heading.</summary>
    Bay,

    /// <summary>A glowing pad whose gauge fills while the car stands on it; a full gauge completes the level.</summary>
    Gauge,

    /// <summary>A pad whose full gauge hands over to the next vehicle and sends this one on to its next place.</summary>
    Multi,
}

/// <summary>
/// A parking place. <see cref="Size"/> is (width across, length along the heading) in metres.
/// <see cref="NextVehicle"/> and <see cref="Exit"/> serve the hand-over after a place that does
/// not end the level; <see cref="NextPlace"/> is where a multi place sends its vehicle next.
/// </summary>
public sealed record PlaceEntry(
    string Id,
    PlaceKind Kind,
    Pose Pose,
    Vector2 Size,
    bool IsLast,
    string Vehicle,
    string? NextVehicle,
    string? NextPlace,
    Vector2? Exit)
{
    /// <summary>Parking here ends the level.</summary>
    public bool Completes => Kind == PlaceKind.Gauge || (Kind == PlaceKind.Bay && IsLast);
}
