namespace Kerbside.Engine.Rendering;

/// <summary>The meshes the renderer can draw; every model is composed of these.</summary>
public enum PrimitiveKind
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Capsule,
}
