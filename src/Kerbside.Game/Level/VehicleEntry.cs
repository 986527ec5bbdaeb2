using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// A vehicle the player may drive. <see cref="Destination"/> names the parking place that comes
/// alive when the player gets in. A vehicle that some other vehicle's place reveals as its next
/// vehicle waits hidden until then (<see cref="StartsHidden"/>).
/// </summary>
public sealed record VehicleEntry(string Id, VehicleKind Kind, Color Color, Pose Pose, string Destination)
{
    public bool StartsHidden { get; init; }
}
