using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Builds the primitive meshes, each fitting the unit cube centred on the origin. Texture
/// coordinates run with world x and z on horizontal faces, so ground textures (arrows,
/// stripes) keep their direction as the player sees it.
/// </summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 12;

    public static MeshData Build(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Cylinder => Cylinder(),
        PrimitiveKind.Sphere => Sphere(),
        PrimitiveKind.Plane => Plane(),
        PrimitiveKind.Capsule => Capsule(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown primitive"),
    };

    public static MeshData Plane()
    {
        var m = new MeshData();
        Quad(m, new Vector3(-0.5f, 0, -0.5f), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        return m;
    }

    public static MeshData Box()
    {
        var m = new MeshData();
        var h = 0.5f;
        // Each face: a corner and two edges whose cross product points outwards.
        Quad(m, new Vector3(-h, h, -h), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);      // top
        Quad(m, new Vector3(-h, -h, h), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY);    // bottom
        Quad(m, new Vector3(h, -h, -h), Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, swapUv: true);     // +x
        Quad(m, new Vector3(-h, -h, h), Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, swapUv: true);  // -x
        Quad(m, new Vector3(h, -h, h), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);     // +z
        Quad(m, new Vector3(-h, -h, -h), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);   // -z
        return m;
    }

    public static MeshData Sphere()
    {
        var m = new MeshData();
        for (var r = 0; r <= Rings; r++)
        {
            var v = (float)r / Rings;
            var phi = v * MathF.PI;
            for (var s = 0; s <= Segments; s++)
            {
                var u = (float)s / Segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                m.AddVertex(n * 0.5f, n, new Vector2(u, v), Color.White);
            }
        }
        Grid(m, 0, Rings, Segments);
        return m;
    }

    public static MeshData Cylinder()
    {
        var m = new MeshData();
        Tube(m, -0.5f, 0.5f);
        Cap(m, 0.5f, up: true);
        Cap(m, -0.5f, up: false);
        return m;
    }

    /// <summary>A capsule 1 tall and 0.5 across: a tube between two half spheres of radius 0.25.</summary>
    public static MeshData Capsule()
    {
        var m = new MeshData();
        const float radius = 0.25f;
        var half = Rings / 2;
        var start = m.VertexCount;
        // Rows run from the top pole down; the equator row appears twice, once lifted with the
        // upper half sphere and once lowered with the lower one, and the rows between them form the tube.
        for (var row = 0; row <= Rings + 1; row++)
        {
            var ring = row <= half ? row : row - 1;
            var lift = row <= half ? 0.25f : -0.25f;
            var phi = (float)ring / Rings * MathF.PI;
            for (var s = 0; s <= Segments; s++)
            {
                var u = (float)s / Segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var p = (n * radius) + new Vector3(0, lift, 0);
                m.AddVertex(p, n, new Vector2(u, 0.5f - p.Y), Color.White);
            }
        }
        Grid(m, start, Rings + 1, Segments);
        return m;
    }

    private static void Tube(MeshData m, float bottom, float top)
    {
        var start = m.VertexCount;
        for (var r = 0; r <= 1; r++)
        {
            var y = r == 0 ? top : bottom;
            for (var s = 0; s <= Segments; s++)
            {
                var u = (float)s / Segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                m.AddVertex(new Vector3(n.X * 0.5f, y, n.Z * 0.5f), n, new Vector2(u, r), Color.White);
            }
        }
        Grid(m, start, 1, Segments);
    }

    private static void Cap(MeshData m, float y, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), Color.White);
        var first = m.VertexCount;
        for (var s = 0; s <= Segments; s++)
        {
            var theta = (float)s / Segments * MathF.Tau;
            var x = MathF.Sin(theta) * 0.5f;
            var z = MathF.Cos(theta) * 0.5f;
            m.AddVertex(new Vector3(x, y, z), normal, new Vector2(0.5f + x, 0.5f + z), Color.White);
        }
        for (var s = 0; s < Segments; s++)
        {
            // Theta turns from +z towards +x, counter-clockwise seen from above.
            if (up)
            {
                m.AddTriangle(centre, first + s, first + s + 1);
            }
            else
            {
                m.AddTriangle(centre, first + s + 1, first + s);
            }
        }
    }

    /// <summary>Triangles between consecutive rows of (segments + 1) vertices, rows running downwards.</summary>
    private static void Grid(MeshData m, int start, int rows, int segments)
    {
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (r * stride) + s;
                var b = a + stride;
                m.AddTriangle(a, b, a + 1);
                m.AddTriangle(a + 1, b, b + 1);
            }
        }
    }

    private static void Quad(MeshData m, Vector3 corner, Vector3 edgeU, Vector3 edgeV, Vector3 normal, bool swapUv = false)
    {
        Vector2 Uv(float u, float v) => swapUv ? new Vector2(v, u) : new Vector2(u, v);
        var a = m.AddVertex(corner, normal, Uv(0, 0), Color.White);
        var b = m.AddVertex(corner + edgeU, normal, Uv(1, 0), Color.White);
        var c = m.AddVertex(corner + edgeU + edgeV, normal, Uv(1, 1), Color.White);
        var d = m.AddVertex(corner + edgeV, normal, Uv(0, 1), Color.White);
        // Counter-clockwise seen from the side the normal points to.
        if (Vector3.Dot(Vector3.Cross(edgeU, edgeV), normal) > 0)
        {
            m.AddTriangle(a, b, c);
            m.AddTriangle(a, c, d);
        }
        else
        {
            m.AddTriangle(a, c, b);
            m.AddTriangle(a, d, c);
        }
    }
}
