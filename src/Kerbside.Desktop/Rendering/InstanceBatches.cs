using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>One instance to draw: a mesh with a surface, its transform (colour packed in), and a distance to sort by.</summary>
internal struct DrawItem
{
    public int Mesh;
    public TextureId Texture;
    public Vector4 TexTransform;
    public Vector3 Emission;
    public float Smoothness;
    public float Distance;

    /// <summary>Which of the scene's per-pixel features reach it: fog and shadows cost nothing where they would show nothing.</summary>
    public LitFeatures Reach;

    /// <summary>The world transform as raylib takes it (transposed), its last row holding the colour.</summary>
    public Matrix4x4 Instance;

    /// <summary>The transposed world transform with a colour in its spare last row.</summary>
    public static Matrix4x4 Pack(Matrix4x4 localToWorld, Color colour)
    {
        var t = Matrix4x4.Transpose(localToWorld);
        t.M41 = colour.R;
        t.M42 = colour.G;
        t.M43 = colour.B;
        t.M44 = colour.A;
        return t;
    }
}

/// <summary>
/// Gathers a frame's instances and cuts them into runs that one instanced call can draw: the
/// same mesh, texture and surface values. Nothing is allocated once the buffers have grown to
/// the scene's size.
/// </summary>
internal sealed class InstanceBatches
{
    // Sorting with cached delegates on spans allocates nothing.
    private static readonly Comparison<DrawItem> SurfaceThenNearest = static (a, b) =>
    {
        var c = CompareSurface(a, b);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private static readonly Comparison<Run> RunNearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private DrawItem[] items = new DrawItem[256];
    private Run[] runs = new Run[64];
    private Matrix4x4[] instances = new Matrix4x4[256];

    public int Count { get; private set; }

    public int RunCount { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        RunCount = 0;
    }

    /// <summary>
    /// Grows the buffers to hold <paramref name="count"/> instances at once, so that a frame that
    /// sees more than the frames before it still allocates nothing.
    /// </summary>
    public void Reserve(int count)
    {
        if (items.Length >= count)
        {
            return;
        }
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)count);
        Array.Resize(ref items, size);
        Array.Resize(ref runs, size);
        instances = new Matrix4x4[size];
    }

    public ref DrawItem Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count] = default;
        return ref items[Count++];
    }

    /// <summary>
    /// For opaque drawing: instances that share a mesh and surface go together, nearest first,
    /// and the runs are ordered by their nearest instance, so that the depth test spares the
    /// pixels behind near things their lighting work.
    /// </summary>
    public void SortNearestFirst()
    {
        var span = items.AsSpan(0, Count);
        span.Sort(SurfaceThenNearest);
        CutRuns();
        runs.AsSpan(0, RunCount).Sort(RunNearestFirst);
    }

    /// <summary>For blending: farthest first, joining only neighbours that share a mesh and surface.</summary>
    public void SortFarthestFirst()
    {
        items.AsSpan(0, Count).Sort(FarthestFirst);
        CutRuns();
    }

    /// <summary>The first instance of a run, whose mesh and surface the whole run shares.</summary>
    public ref readonly DrawItem First(int run) => ref items[runs[run].Start];

    /// <summary>The transforms of a run's instances, in drawing order, in a buffer reused for every run.</summary>
    public Matrix4x4[] Instances(int run, out int count)
    {
        var r = runs[run];
        if (instances.Length < r.Count)
        {
            instances = new Matrix4x4[Math.Max(r.Count, instances.Length * 2)];
        }
        for (var i = 0; i < r.Count; i++)
        {
            instances[i] = items[r.Start + i].Instance;
        }
        count = r.Count;
        return instances;
    }

    /// <summary>True when both hold the same meshes with the same transforms, in the same order.</summary>
    public bool SameInstances(InstanceBatches other)
    {
        if (other.Count != Count)
        {
            return false;
        }
        for (var i = 0; i < Count; i++)
        {
            if (items[i].Mesh != other.items[i].Mesh || items[i].Instance != other.items[i].Instance)
            {
                return false;
            }
        }
        return true;
    }

    private void CutRuns()
    {
        RunCount = 0;
        for (var i = 0; i < Count; i++)
        {
            if (i > 0 && CompareSurface(items[i - 1], items[i]) == 0)
            {
                runs[RunCount - 1].Count++;
                continue;
            }
            if (RunCount == runs.Length)
            {
                Array.Resize(ref runs, runs.Length * 2);
            }
            runs[RunCount++] = new Run(i, 1, items[i].Distance);
        }
    }

    private static int CompareSurface(in DrawItem a, in DrawItem b)
    {
        var c = a.Mesh.CompareTo(b.Mesh);
        c = c != 0 ? c : a.Texture.Index.CompareTo(b.Texture.Index);
        c = c != 0 ? c : a.TexTransform.X.CompareTo(b.TexTransform.X);
        c = c != 0 ? c : a.TexTransform.Y.CompareTo(b.TexTransform.Y);
        c = c != 0 ? c : a.TexTransform.Z.CompareTo(b.TexTransform.Z);
        c = c != 0 ? c : a.TexTransform.W.CompareTo(b.TexTransform.W);
        c = c != 0 ? c : a.Emission.X.CompareTo(b.Emission.X);
        c = c != 0 ? c : a.Emission.Y.CompareTo(b.Emission.Y);
        c = c != 0 ? c : a.Emission.Z.CompareTo(b.Emission.Z);
        c = c != 0 ? c : a.Smoothness.CompareTo(b.Smoothness);
        return c != 0 ? c : ((int)a.Reach).CompareTo((int)b.Reach);
    }

    private record struct Run(int Start, int Count, float Distance);
}
