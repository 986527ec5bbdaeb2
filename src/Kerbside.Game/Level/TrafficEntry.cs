using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>A path that traffic follows through its control points; a closed path loops.</summary>
public sealed record TrafficPathEntry(string Id, bool Closed, IReadOnlyList<Vector2> Points);

/// <summary>
/// A traffic car on a path at <see cref="Speed"/> metres a second, starting at <see cref="Start"/>
/// (0 to 1) of the path's length.
/// </summary>
public sealed record TrafficCarEntry(string Id, VehicleKind Kind, Color Color, string Path, float Speed, float Start);
