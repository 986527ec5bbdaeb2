namespace Kerbside.Engine.Rendering;

/// <summary>
/// The meshes the renderer can draw; every model is composed of these. Each fits the unit
/// cube centred on its object (a box of side 1, a sphere of diameter 1, an upright cylinder
/// and capsule of diameter 1 and height 1, a flat plane of 1 × 1 facing up); the transform's
/// scale sizes it.
/// </summary>
public enum PrimitiveKind
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Capsule,
}
