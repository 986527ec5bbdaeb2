using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>One part of a model: a primitive placed relative to its object.</summary>
public sealed record ModelPart(PrimitiveKind Kind, Vector3 Offset, Vector3 Size, Color Color, float Yaw = 0f, TextureId Texture = default);

/// <summary>
/// Draws its object as a primitive scaled by the transform, or as a model composed of
/// primitives. The material belongs to this renderer alone.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveKind kind = PrimitiveKind.Box;

    /// <summary>When set, the renderer draws these parts instead of the single primitive.</summary>
    public IReadOnlyList<ModelPart>? parts;

    public Material material = new();

    public bool castShadows = true;

    public static MeshRenderer Add(GameObject go, PrimitiveKind kind, Color color, TextureId texture = default)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.kind = kind;
        r.material = new Material(color, texture);
        return r;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        material = ((MeshRenderer)source).material.Copy();
    }
}
