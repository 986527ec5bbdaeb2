using System.Numerics;

namespace Kerbside.Desktop.Rendering;

/// <summary>The values every lit shader needs for one view of the world.</summary>
internal readonly record struct LitScene(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 Ambient,
    Vector3 FogColor,
    Vector2 FogRange,
    Vector3 ViewPosition,
    Matrix4x4 LightViewProjection,
    float ShadowStrength);
