/*
 * Checks how InstanceBatches groups drawn instances into runs and orders them, and how
 * DrawItem.Pack lays out a transform. The batch tests fill a batch through Add, call one of its
 * two sorts, and only then read the result as text through Runs. Expected strings therefore pin
 * both the order of the runs and the order inside each one.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;
using Kerbside.Game;

namespace Kerbside.Desktop.Tests;

public class InstanceBatchesTests
{
    [Fact]
    public void OpaqueInstancesShareARunPerMeshAndSurfaceAndRunsGoNearestFirst()
    {
        var b = new InstanceBatches();
        Add(b, mesh: 0, TextureId.None, distance: 9f);
        Add(b, mesh: 1, TextureId.None, distance: 2f);
        Add(b, mesh: 0, TextureId.None, distance: 1f);
        Add(b, mesh: 0, GameTextures.Brick, distance: 5f);
        Add(b, mesh: 1, TextureId.None, distance: 7f);
        Add(b, mesh: 1, TextureId.None, distance: 3f, smoothness: 0.5f);

        b.SortNearestFirst();

        // Runs follow their nearest member, here 1, 2, 3 and 5. Mesh 1 at distance 3 stays alone
        // because its smoothness of 0.5 differs from the 0 of its namesakes.
        Assert.Equal(["0 None: 1 9", "1 None: 2 7", "1 None: 3", "0 Brick: 5"], Runs(b));
    }

    [Fact]
    public void BlendedInstancesKeepFarToNearAndJoinOnlyNeighbours()
    {
        var b = new InstanceBatches();
        Add(b, mesh: 0, TextureId.None, distance: 1f);
        Add(b, mesh: 1, TextureId.None, distance: 5f);
        Add(b, mesh: 0, TextureId.None, distance: 9f);
        Add(b, mesh: 0, TextureId.None, distance: 8f);

        b.SortFarthestFirst();

        // Mesh 0 at distance 1 may not join 9 and 8: mesh 1 at 5 lies between them, and joining
        // would break the far-to-near order blending needs.
        Assert.Equal(["0 None: 9 8", "1 None: 5", "0 None: 1"], Runs(b));
    }

    [Fact]
    public void PackedTransformIsTheTransposeWithTheColourInItsLastRow()
    {
        var world = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var packed = DrawItem.Pack(world, new Color(0.1f, 0.2f, 0.3f, 0.4f));

        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        // Transposing moves the world's last column, 0 0 0 1, into the row that holds the colour.
        // Putting those values back makes the matrix reversible.
        packed.M41 = packed.M42 = packed.M43 = 0f;
        packed.M44 = 1f;
        Assert.Equal(world, Matrix4x4.Transpose(packed));
    }

    private static void Add(InstanceBatches b, int mesh, TextureId texture, float distance, float smoothness = 0f)
    {
        ref var item = ref b.Add();
        item.Mesh = mesh;
        item.Texture = texture;
        item.Smoothness = smoothness;
        item.Distance = distance;
        // The distance doubles as a tag that follows the instance into the run's transforms.
        item.Instance = Matrix4x4.CreateTranslation(distance, 0f, 0f);
    }

    /// <summary>Each run as "mesh texture: the tags of its instances in drawing order".</summary>
    private static List<string> Runs(InstanceBatches b)
    {
        var runs = new List<string>();
        for (var r = 0; r < b.RunCount; r++)
        {
            // Only the first count entries belong to the run, hence the Take below.
            var worlds = b.Instances(r, out var count);
            runs.Add($"{b.First(r).Mesh} {b.First(r).Texture}: {string.Join(' ', worlds.Take(count).Select(m => m.M41))}");
        }
        return runs;
    }
}
