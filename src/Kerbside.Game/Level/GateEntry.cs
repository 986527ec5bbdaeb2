using System.Numerics;

namespace Kerbside.Game.Level;

/// <summary>
/// A car-park gate: an arm across an opening of <see cref="Width"/> metres, crossed along the
/// pose's heading, with a zone of <see cref="Zone"/> (across, along) in which a vehicle is
/// offered the button that opens it.
/// </summary>
public sealed record GateEntry(string Id, Pose Pose, float Width, Vector2 Zone);
