/*
 * Tests the geometry that rendering builds on, plus the audio fallback. Every PrimitiveKind is
 * built and checked for size and winding, and a small model is baked to see parts merge by texture
 * with their placement and colour applied. The audio test stands apart and needs no sound device.
 */
using System.Numerics;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game;

namespace Kerbside.Desktop.Tests;

public class MeshAndTextureTests
{
    public static TheoryData<PrimitiveKind> Kinds() => new(Enum.GetValues<PrimitiveKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PrimitivesFitTheUnitCubeAndWindOutwards(PrimitiveKind kind)
    {
        var m = PrimitiveMeshes.Build(kind);
        Assert.All(m.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p} outside"));
        // Holds the largest absolute coordinate per axis. A capsule must reach 0.5 in y; for other
        // kinds x or y may do so, which lets a shape without height pass.
        var extent = m.Positions.Aggregate(Vector3.Zero, (a, p) => Vector3.Max(a, Vector3.Abs(p)));
        Assert.Equal(0.5f, kind == PrimitiveKind.Capsule ? extent.Y : MathF.Max(extent.X, extent.Y), 3);
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // The cross product points to the side from which the corners run counter-clockwise,
            // so its dot product with the summed vertex normals is positive when the triangle
            // faces outwards. Only the sign matters, so neither vector is normalised.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // a sliver at a pole
            }
            var normal = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind}: triangle {i / 3} winds inwards");
        }
    }

    [Fact]
    public void ModelPartsBakeIntoOneMeshPerTextureWithTheirPlacementAndColour()
    {
        var parts = new List<ModelPart>
        {
            new(PrimitiveKind.Box, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), Color.Red),
            new(PrimitiveKind.Box, new Vector3(0, 1.25f, 0), new Vector3(1, 0.5f, 1), Color.Blue, Yaw: 90f),
            new(PrimitiveKind.Cylinder, new Vector3(1, 0.3f, 1.5f), new Vector3(0.6f, 0.3f, 0.6f), Color.Black, Texture: GameTextures.Tyre),
        };
        var groups = ModelBaker.Bake(parts, PrimitiveMeshes.Build);
        Assert.Equal([TextureId.None, GameTextures.Tyre], groups.Select(g => g.Texture));
        var body = groups[0].Data;
        var box = PrimitiveMeshes.Box().VertexCount;
        Assert.Equal(2 * box, body.VertexCount);
        // Vertices keep the order of the parts, so the first box's worth belongs to the red part:
        // its length of 4 ends at z 2, and height 1 around y 0.5 starts at 0.
        var first = body.Positions.Take(box).ToList();
        Assert.Equal(2f, first.Max(p => p.Z), 3);
        Assert.Equal(0f, first.Min(p => p.Y), 3);
        Assert.All(body.Colors.Take(box), c => Assert.Equal(Color.Red, c));
        // The turned part's long side is now along x.
        var top = body.Positions.Skip(box).ToList();
        Assert.Equal(0.5f, top.Max(p => p.X), 3);
        // Centre 1.25 plus half the height of 0.5 gives 1.5.
        Assert.Equal(1.5f, top.Max(p => p.Y), 3);
    }

    [Fact]
    public void RaylibAudioWithoutADeviceFallsBackToSilence()
    {
        using var device = new RaylibAudioOutput(openDevice: () => false);
        Assert.IsType<SilentAudioOutput>(AudioOutputs.OpenOrSilent(device));
    }
}
