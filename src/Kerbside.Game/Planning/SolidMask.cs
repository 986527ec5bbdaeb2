using System.Numerics;

namespace Kerbside.Game.Planning;

/// <summary>
/// Which cells of the ground something solid reaches. Built once for a level's scenery and
/// copied for each stage of a run, so only the cars that moved are stamped again.
/// </summary>
public sealed class SolidMask
{
    public SolidMask(Vector2 groundSize, float cell)
    {
        Cell = cell;
        Min = (-groundSize / 2f) - new Vector2(cell, cell);
        Width = (int)MathF.Ceiling((groundSize.X / cell) + 2f);
        Height = (int)MathF.Ceiling((groundSize.Y / cell) + 2f);
        Cells = new bool[Width * Height];
        var half = groundSize / 2f;
        for (var j = 0; j < Height; j++)
        {
            for (var i = 0; i < Width; i++)
            {
                var p = Centre(i, j);
                // Off the ground is hedge.
                Cells[(j * Width) + i] = MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y;
            }
        }
    }

    private SolidMask(SolidMask other)
    {
        Cell = other.Cell;
        Min = other.Min;
        Width = other.Width;
        Height = other.Height;
        Cells = (bool[])other.Cells.Clone();
    }

    public float Cell { get; }

    public Vector2 Min { get; }

    public int Width { get; }

    public int Height { get; }

    internal bool[] Cells { get; }

    public SolidMask Copy() => new(this);

    public void Stamp(IEnumerable<Footprint> solids)
    {
        ArgumentNullException.ThrowIfNull(solids);
        foreach (var box in solids)
        {
            Stamp(box);
        }
    }

    /// <summary>Marks every cell the box reaches at all (its centre may lie half a cell outside).</summary>
    public void Stamp(Footprint box)
    {
        var grow = Cell * 0.5f;
        var hb = box.HalfBounds + new Vector2(grow, grow);
        var i0 = Math.Max(0, (int)MathF.Floor((box.Centre.X - hb.X - Min.X) / Cell));
        var i1 = Math.Min(Width - 1, (int)MathF.Floor((box.Centre.X + hb.X - Min.X) / Cell));
        var j0 = Math.Max(0, (int)MathF.Floor((box.Centre.Y - hb.Y - Min.Y) / Cell));
        var j1 = Math.Min(Height - 1, (int)MathF.Floor((box.Centre.Y + hb.Y - Min.Y) / Cell));
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                if (box.Contains(Centre(i, j), grow))
                {
                    Cells[(j * Width) + i] = true;
                }
            }
        }
    }

    private Vector2 Centre(int i, int j) => Min + new Vector2((i + 0.5f) * Cell, (j + 0.5f) * Cell);
}
