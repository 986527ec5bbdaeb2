using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Canvas;

/// <summary>
/// The TrueType font the system's fontconfig answers for a sans-serif face, loaded at a few
/// pixel sizes so that text is drawn from the nearest larger size instead of being blown up.
/// Without fontconfig or a font file the built-in raylib font is used, with one log line.
/// Texts are handed to raylib through a stack buffer, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [20, 36, 64, 112];
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool own;

    public FontLibrary(Func<string, string?>? locate = null)
        : this(Rasterize(locate))
    {
    }

    /// <summary>Uploads fonts rasterized ahead (on any thread) by <see cref="Rasterize"/>; needs the window.</summary>
    public FontLibrary(Rasterized prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        regular = new Font[Sizes.Length];
        bold = new Font[Sizes.Length];
        if (prepared.RegularFile is null)
        {
            Log.Warning("fonts: fontconfig found no TrueType font; using the built-in font");
            var builtin = Raylib.GetFontDefault();
            Array.Fill(regular, builtin);
            Array.Fill(bold, builtin);
            return;
        }
        own = true;
        for (var i = 0; i < Sizes.Length; i++)
        {
            regular[i] = prepared.Regular[i].Upload();
            bold[i] = prepared.Bold[i].Upload();
        }
        FileName = prepared.RegularFile;
    }

    /// <summary>
    /// Finds the font files and rasterizes their glyphs at every size into atlas images: the
    /// CPU's share of loading the fonts (tens of milliseconds), which needs no window and can
    /// run while it opens.
    /// </summary>
    public static Rasterized Rasterize(Func<string, string?>? locate = null)
    {
        locate ??= Locate;
        var regularFile = locate("sans-serif");
        if (regularFile is null)
        {
            return new Rasterized(null, [], []);
        }
        var boldFile = locate("sans-serif:bold") ?? regularFile;
        var codepoints = new int[(0x17F - 0x20) + 1 + 8];
        var n = 0;
        for (var c = 0x20; c <= 0x17F; c++)
        {
            codepoints[n++] = c;
        }
        foreach (var c in "€…–—‘’“”")
        {
            codepoints[n++] = c;
        }
        var regularData = File.ReadAllBytes(regularFile);
        var boldData = boldFile == regularFile ? regularData : File.ReadAllBytes(boldFile);
        var faces = new RasterizedFont[2 * Sizes.Length];
        Parallel.For(0, faces.Length, i => faces[i] = RasterizedFont.Make(i < Sizes.Length ? regularData : boldData, Sizes[i % Sizes.Length], codepoints));
        return new Rasterized(regularFile, faces[..Sizes.Length], faces[Sizes.Length..]);
    }

    /// <summary>The fonts' glyphs at every size, ready to upload; <see cref="RegularFile"/> is null where no font file was found.</summary>
    internal sealed record Rasterized(string? RegularFile, RasterizedFont[] Regular, RasterizedFont[] Bold);

    /// <summary>One face at one size as raylib loads it (glyphs, their places in the atlas, the atlas image), before its texture exists.</summary>
    internal sealed class RasterizedFont
    {
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Image atlas;
        private int size;
        private int count;

        public static RasterizedFont Make(byte[] file, int size, int[] codepoints)
        {
            var font = new RasterizedFont { size = size, count = codepoints.Length };
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                font.glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            }
            if (font.glyphs is null)
            {
                return font;
            }
            Rectangle* recs = null;
            font.atlas = Raylib.GenImageFontAtlas(font.glyphs, &recs, font.count, size, GlyphPadding, 0);
            font.recs = recs;
            // As raylib's own loading does: each glyph's image becomes its part of the atlas.
            for (var i = 0; i < font.count; i++)
            {
                Raylib.UnloadImage(font.glyphs[i].Image);
                font.glyphs[i].Image = Raylib.ImageFromImage(font.atlas, recs[i]);
            }
            return font;
        }

        /// <summary>The font with its atlas uploaded; once only, on the window's thread. The built-in font where the file held no glyphs.</summary>
        public Font Upload()
        {
            if (glyphs is null)
            {
                return Raylib.GetFontDefault();
            }
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = DrawnPadding,
                Texture = Raylib.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            Raylib.UnloadImage(atlas);
            glyphs = null;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
    }

    /// <summary>raylib's padding around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// The margin drawn around each glyph: a bilinear sample reaches one texel out, so one of the
    /// four transparent texels draws the same pixels with fewer blended ones (a small glyph's quad
    /// shrinks to about half).
    /// </summary>
    private const int DrawnPadding = 1;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FileName { get; }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold = false)
    {
        var font = Pick(size, isBold);
        var buffer = Utf8(text, stackalloc byte[Utf8Capacity(text)]);
        fixed (byte* p = buffer)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, bool isBold = false)
    {
        var font = Pick(size, isBold);
        var buffer = Utf8(text, stackalloc byte[Utf8Capacity(text)]);
        fixed (byte* p = buffer)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>The height of one line at a size.</summary>
    public float LineHeight(float size) => size * 1.2f;

    private static float Spacing(float size) => size * 0.02f;

    private static int Utf8Capacity(ReadOnlySpan<char> text) => Math.Min((text.Length * 3) + 1, 8192);

    private static Span<byte> Utf8(ReadOnlySpan<char> text, Span<byte> buffer)
    {
        var max = (buffer.Length - 1) / 3;
        var n = Encoding.UTF8.GetBytes(text.Length > max ? text[..max] : text, buffer);
        buffer[n] = 0;
        return buffer[..(n + 1)];
    }

    private Font Pick(float size, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= size * 0.95f)
            {
                return set[i];
            }
        }
        return set[^1];
    }

    /// <summary>Asks fontconfig for the file of a face; the pattern is passed as one argument, never through a shell.</summary>
    internal static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            var ext = Path.GetExtension(file).ToLowerInvariant();
            return p.ExitCode == 0 && File.Exists(file) && ext is ".ttf" or ".otf" ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!own)
        {
            return;
        }
        foreach (var f in regular)
        {
            Raylib.UnloadFont(f);
        }
        foreach (var f in bold)
        {
            Raylib.UnloadFont(f);
        }
    }
}
