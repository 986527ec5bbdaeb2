using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Merges the parts of a model into one mesh per texture: each part's primitive is scaled to
/// its size, turned by its heading, moved to its offset and coloured by its colour.
/// </summary>
internal static class ModelBaker
{
    public static List<(TextureId Texture, MeshData Data)> Bake(IReadOnlyList<ModelPart> parts, Func<PrimitiveKind, MeshData> primitive)
    {
        var groups = new List<(TextureId Texture, MeshData Data)>();
        var cache = new Dictionary<PrimitiveKind, MeshData>();
        foreach (var part in parts)
        {
            if (!cache.TryGetValue(part.Kind, out var mesh))
            {
                mesh = primitive(part.Kind);
                cache[part.Kind] = mesh;
            }
            var index = groups.FindIndex(g => g.Texture == part.Texture);
            if (index < 0)
            {
                groups.Add((part.Texture, new MeshData()));
                index = groups.Count - 1;
            }
            var transform = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Mathf.Yaw(part.Yaw)) * Matrix4x4.CreateTranslation(part.Offset);
            groups[index].Data.Append(mesh, transform, part.Color);
        }
        return groups;
    }
}
