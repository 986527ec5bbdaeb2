/*
 * Flattens a mesh's vertex lists into the packed native arrays raylib reads, then sends them to
 * the GPU. Float colours are narrowed to bytes on the way. The returned struct holds unmanaged
 * memory, which the garbage collector does not free.
 */
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Copies a managed mesh into raylib's native buffers and uploads it once.</summary>
internal static unsafe class MeshUpload
{
    public static Mesh Upload(MeshData data)
    {
        var n = data.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.Indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        // The position count bounds this loop, so the other three lists must be as long, as
        // MeshData.AddVertex keeps them.
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var nm = data.Normals[i];
            var uv = data.TexCoords[i];
            var c = data.Colors[i];
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = nm.X;
            mesh.Normals[(i * 3) + 1] = nm.Y;
            mesh.Normals[(i * 3) + 2] = nm.Z;
            mesh.TexCoords[(i * 2) + 0] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = uv.Y;
            mesh.Colors[(i * 4) + 0] = ColorBytes.Byte(c.R);
            mesh.Colors[(i * 4) + 1] = ColorBytes.Byte(c.G);
            mesh.Colors[(i * 4) + 2] = ColorBytes.Byte(c.B);
            mesh.Colors[(i * 4) + 3] = ColorBytes.Byte(c.A);
        }
        for (var i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }
        // Passed by address because raylib writes the GPU buffer ids into the struct, so it is
        // returned only afterwards; false asks for static buffers.
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}

/// <summary>Conversions from the engine's float colours to raylib's bytes.</summary>
internal static class ColorBytes
{
    /// <summary>
    /// Adding 0.5 before truncation rounds to nearest, so 0.5 gives 128. Clamping comes before the
    /// narrowing: 1.2 reaches 306 and becomes 255 instead of wrapping to 50.
    /// </summary>
    public static byte Byte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(this Kerbside.Engine.Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
