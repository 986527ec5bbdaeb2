using System.Numerics;

namespace Kerbside.Game.Parking;

/// <summary>
/// Where a precise bay's six volumes sit, in the bay's own frame (x across, z along the
/// heading, metres), worked out from the bay's size. The corner volumes sit well inside the
/// bay, so that every body style covers all four when it stands in the middle; the front and
/// back volumes span the last 1.2 m of each end, narrow enough that a car standing askew or
/// off to one side misses them. With the markers at a car's nose and tail
/// (<see cref="VehicleMarkers"/>) a nose or tail may overhang the painted end by at most
/// 0.25 m, which allows about ±0.35 m along the standard 2.8 × 5.6 m bay for a hatchback and
/// ±0.45 m for a van, and about ±0.5 m across.
/// </summary>
public readonly record struct BayLayout(Vector2 Size)
{
    /// <summary>Side of the square corner volumes.</summary>
    public const float CornerSide = 0.3f;

    /// <summary>How deep each end zone reaches into the bay from its painted end.</summary>
    public const float EndDepth = 1.2f;

    /// <summary>How far a nose or tail may stand past the painted end.</summary>
    public const float EndOverhang = 0.25f;

    /// <summary>Width of the line paint.</summary>
    public const float LineWidth = 0.12f;

    private float HalfWidth => Size.X / 2f;

    private float HalfLength => Size.Y / 2f;

    /// <summary>Centre of corner volume <paramref name="tNum"/> (1 front left, 2 front right, 3 back right, 4 back left).</summary>
    public Vector2 Corner(int tNum)
    {
        var x = MathF.Max(0.2f, HalfWidth - 0.95f);
        var z = MathF.Max(0.3f, HalfLength - 1.6f);
        return tNum switch
        {
            1 => new Vector2(-x, z),
            2 => new Vector2(x, z),
            3 => new Vector2(x, -z),
            _ => new Vector2(-x, -z),
        };
    }

    /// <summary>Width (across) of the front and back volumes.</summary>
    public float EndWidth => MathF.Max(0.4f, Size.X - 2.2f);

    /// <summary>Where the front volume ends: a marker touching it has its outer face at most <see cref="EndOverhang"/> past the line.</summary>
    private float EndOuter => HalfLength + EndOverhang - VehicleMarkers.Depth;

    private float EndInner => HalfLength - MathF.Min(EndDepth, HalfLength * 0.5f);

    /// <summary>Length (along) of the front and back volumes.</summary>
    public float EndLength => EndOuter - EndInner;

    /// <summary>Centre (along) of the front volume; the back volume mirrors it.</summary>
    public float EndCentre => (EndOuter + EndInner) / 2f;
}
