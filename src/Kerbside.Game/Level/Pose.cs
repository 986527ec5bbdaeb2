using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// A place on the ground: <see cref="Position"/> holds (x, z) in metres, <see cref="Heading"/>
/// is in degrees (0 faces +z, 90 faces +x).
/// </summary>
public readonly record struct Pose(Vector2 Position, float Heading)
{
    /// <summary>The world position at height <paramref name="y"/>.</summary>
    public Vector3 World(float y = 0f) => Ground.ToWorld(Position, y);

    public Quaternion Rotation => Mathf.Yaw(Heading);
}

/// <summary>Conversions between ground points (x, z) and the world.</summary>
public static class Ground
{
    public static Vector3 ToWorld(Vector2 point, float y = 0f) => new(point.X, y, point.Y);

    public static Vector2 FromWorld(Vector3 world) => new(world.X, world.Z);
}
