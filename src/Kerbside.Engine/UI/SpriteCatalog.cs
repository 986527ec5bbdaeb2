using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>
/// Every sprite there is: its name, its natural size in layout units, the border a sliced image
/// keeps, the size it is painted at and how to paint it. The engine's widget parts come first
/// (<see cref="WidgetArt"/>); a game registers its own once, before a window paints them.
/// Registration is append-only and safe from any thread.
/// </summary>
public static class SpriteCatalog
{
    private static readonly object Gate = new();
    private static volatile Entry[] entries = WidgetArt.Entries();

    /// <summary>Every registered sprite, in the order of registration.</summary>
    public static IReadOnlyList<SpriteId> All
    {
        get
        {
            var e = entries;
            var ids = new SpriteId[e.Length];
            for (var i = 0; i < ids.Length; i++)
            {
                ids[i] = new SpriteId(i);
            }
            return ids;
        }
    }

    /// <summary>
    /// Adds a sprite. <paramref name="pixels"/> is the size it is painted at; by default one and
    /// a half pixels per layout unit, at most 192 on the longer side.
    /// </summary>
    public static SpriteId Register(string name, Vector2 naturalSize, Action<SpritePainter> paint, float sliceBorder = 0f, (int Width, int Height)? pixels = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(paint);
        lock (Gate)
        {
            if (Array.Exists(entries, e => e.Name == name))
            {
                throw new InvalidOperationException($"a sprite named \"{name}\" is already registered");
            }
            var entry = new Entry(name, naturalSize, sliceBorder, pixels ?? PixelsFor(naturalSize), paint);
            entries = [.. entries, entry];
            return new SpriteId(entries.Length - 1);
        }
    }

    /// <summary>The size "set native size" gives an image showing the sprite.</summary>
    public static Vector2 NaturalSize(SpriteId id) => Of(id).NaturalSize;

    /// <summary>Width of the border that stays unscaled when a sliced image stretches the sprite.</summary>
    public static float SliceBorder(SpriteId id) => Of(id).SliceBorder;

    /// <summary>The size in pixels the sprite is painted at.</summary>
    public static (int Width, int Height) PixelSize(SpriteId id) => Of(id).Pixels;

    public static string NameOf(SpriteId id) => (uint)id.Index < (uint)entries.Length ? entries[id.Index].Name : $"sprite {id.Index}";

    /// <summary>Paints the sprite into a painter of its <see cref="PixelSize"/>.</summary>
    public static void Paint(SpriteId id, SpritePainter painter) => Of(id).Paint(painter);

    private static Entry Of(SpriteId id)
    {
        var e = entries;
        return (uint)id.Index < (uint)e.Length ? e[id.Index] : throw new ArgumentOutOfRangeException(nameof(id), $"sprite {id.Index} is not registered");
    }

    private static (int, int) PixelsFor(Vector2 natural)
    {
        var scaled = natural * 1.5f;
        var k = MathF.Min(1f, 192f / MathF.Max(scaled.X, scaled.Y));
        return ((int)MathF.Ceiling(scaled.X * k), (int)MathF.Ceiling(scaled.Y * k));
    }

    internal sealed record Entry(string Name, Vector2 NaturalSize, float SliceBorder, (int Width, int Height) Pixels, Action<SpritePainter> Paint)
    {
        public static Entry Scaled(string name, Vector2 naturalSize, Action<SpritePainter> paint) => new(name, naturalSize, 0f, PixelsFor(naturalSize), paint);
    }
}
