namespace Kerbside.Engine.Rendering;

/// <summary>
/// Every surface texture there is: its name, the function that gives each texel, and whether
/// it has clear parts. A game registers its own once, before a window paints them. Every
/// texture is <see cref="Size"/> texels square and tiles, so scaled and scrolled surfaces show
/// no seams. Registration is append-only and safe from any thread.
/// </summary>
public static class TextureCatalog
{
    public const int Size = 256;

    private static readonly object Gate = new();
    private static volatile Entry[] entries = [new("None", (_, _) => Color.White, false)];

    /// <summary>Every registered texture, <see cref="TextureId.None"/> first.</summary>
    public static IReadOnlyList<TextureId> All
    {
        get
        {
            var ids = new TextureId[entries.Length];
            for (var i = 0; i < ids.Length; i++)
            {
                ids[i] = new TextureId(i);
            }
            return ids;
        }
    }

    /// <summary>
    /// Adds a texture made of <paramref name="texel"/> at each (x, y) from 0 to <see cref="Size"/>.
    /// <paramref name="seeThrough"/> marks a texture with clear parts, so that surfaces showing
    /// it are drawn with the transparent ones even when their colour is opaque.
    /// </summary>
    public static TextureId Register(string name, Func<int, int, Color> texel, bool seeThrough = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(texel);
        lock (Gate)
        {
            if (Array.Exists(entries, e => e.Name == name))
            {
                throw new InvalidOperationException($"a texture named \"{name}\" is already registered");
            }
            entries = [.. entries, new Entry(name, texel, seeThrough)];
            return new TextureId(entries.Length - 1);
        }
    }

    public static bool IsSeeThrough(TextureId id) => Of(id).SeeThrough;

    public static string NameOf(TextureId id) => (uint)id.Index < (uint)entries.Length ? entries[id.Index].Name : $"texture {id.Index}";

    /// <summary>The texture's RGBA bytes, or null for <see cref="TextureId.None"/> (drawn plain white).</summary>
    public static byte[]? Paint(TextureId id)
    {
        if (id == TextureId.None)
        {
            return null;
        }
        var texel = Of(id).Texel;
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var c = texel(x, y);
                var i = ((y * Size) + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        }
        return px;
    }

    private static Entry Of(TextureId id)
    {
        var e = entries;
        return (uint)id.Index < (uint)e.Length ? e[id.Index] : throw new ArgumentOutOfRangeException(nameof(id), $"texture {id.Index} is not registered");
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed record Entry(string Name, Func<int, int, Color> Texel, bool SeeThrough);
}
