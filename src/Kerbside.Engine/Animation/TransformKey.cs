using System.Numerics;

namespace Kerbside.Engine.Animation;

/// <summary>One keyframe of a transform track: local position, Euler angles (degrees) and scale at a time.</summary>
public readonly record struct TransformKey(float Time, Vector3 Position, Vector3 Euler, Vector3 Scale)
{
    public static TransformKey At(float time, Vector3 position, Vector3 euler) => new(time, position, euler, Vector3.One);
}
