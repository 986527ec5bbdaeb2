using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// The ground cut into square cells, each knowing how far it lies from the nearest solid box
/// (or the edge of the ground). A shape is clear where every circle that covers it has that
/// much room, so a collision test is a handful of look-ups. Distances are exact Euclidean
/// ones between cell centres, read back with the error of the cell size taken off.
/// </summary>
public sealed class ClearanceGrid
{
    private readonly float[] distance;

    private ClearanceGrid(Vector2 min, float cell, int width, int height, float[] distance)
    {
        Min = min;
        Cell = cell;
        Width = width;
        Height = height;
        this.distance = distance;
    }

    /// <summary>The corner of the grid with the lowest x and z.</summary>
    public Vector2 Min { get; }

    public float Cell { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rasterises <paramref name="solids"/> over a ground of <paramref name="groundSize"/> centred
    /// on the origin; everything off the ground counts as solid.
    /// </summary>
    public static ClearanceGrid Build(Vector2 groundSize, IEnumerable<Footprint> solids, float cell)
    {
        var mask = new SolidMask(groundSize, cell);
        mask.Stamp(solids);
        return Build(mask);
    }

    public static ClearanceGrid Build(SolidMask mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        return new ClearanceGrid(mask.Min, mask.Cell, mask.Width, mask.Height, DistanceTransform(mask.Cells, mask.Width, mask.Height, mask.Cell));
    }

    /// <summary>Room around a ground point, metres: 0 in or next to a solid and off the grid.</summary>
    public float Clearance(Vector2 p)
    {
        var i = (int)((p.X - Min.X) / Cell);
        var j = (int)((p.Y - Min.Y) / Cell);
        if (p.X < Min.X || p.Y < Min.Y || i >= Width || j >= Height)
        {
            return 0f;
        }
        // The point may sit anywhere in its cell, and the solid anywhere in its own.
        return MathF.Max(0f, distance[(j * Width) + i] - Cell);
    }

    /// <summary>Room at the centre of cell (i, j), metres, as <see cref="Clearance"/> reads it.</summary>
    public float CellClearance(int i, int j) =>
        i < 0 || j < 0 || i >= Width || j >= Height ? 0f : MathF.Max(0f, distance[(j * Width) + i] - (Cell * 0.5f));

    public Vector2 CellCentre(int i, int j) => Min + new Vector2((i + 0.5f) * Cell, (j + 0.5f) * Cell);

    public (int I, int J) CellOf(Vector2 p) => ((int)MathF.Floor((p.X - Min.X) / Cell), (int)MathF.Floor((p.Y - Min.Y) / Cell));

    /// <summary>Exact squared Euclidean distance transform (two passes of the lower envelope of parabolas).</summary>
    private static float[] DistanceTransform(bool[] solid, int width, int height, float cell)
    {
        var n = Math.Max(width, height);
        // Farther than any two cells can be, and small enough that doubles keep the squares exact.
        var far = 4.0 * n * n;
        var f = new double[width * height];
        for (var k = 0; k < f.Length; k++)
        {
            f[k] = solid[k] ? 0.0 : far;
        }
        var line = new double[n];
        var result = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                line[j] = f[(j * width) + i];
            }
            Envelope(line, height, result, v, z);
            for (var j = 0; j < height; j++)
            {
                f[(j * width) + i] = result[j];
            }
        }
        var distance = new float[width * height];
        for (var j = 0; j < height; j++)
        {
            Array.Copy(f, j * width, line, 0, width);
            Envelope(line, width, result, v, z);
            for (var i = 0; i < width; i++)
            {
                distance[(j * width) + i] = (float)Math.Sqrt(result[i]) * cell;
            }
        }
        return distance;
    }

    private static void Envelope(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }
            var dq = q - v[k];
            d[q] = ((double)dq * dq) + f[v[k]];
        }
    }

    private static double Meet(double[] f, int q, int p) => ((f[q] + ((double)q * q)) - (f[p] + ((double)p * p))) / (2.0 * (q - p));
}
