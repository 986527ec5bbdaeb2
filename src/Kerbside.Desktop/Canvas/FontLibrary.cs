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
    {
        locate ??= Locate;
        var regularFile = locate("sans-serif");
        var boldFile = locate("sans-serif:bold") ?? regularFile;
        regular = new Font[Sizes.Length];
        bold = new Font[Sizes.Length];
        if (regularFile is null)
        {
            Log.Warning("fonts: fontconfig found no TrueType font; using the built-in font");
            var builtin = Raylib.GetFontDefault();
            Array.Fill(regular, builtin);
            Array.Fill(bold, builtin);
            return;
        }
        own = true;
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
        for (var i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(regularFile, Sizes[i], codepoints);
            bold[i] = Load(boldFile!, Sizes[i], codepoints);
        }
        FileName = regularFile;
    }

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

    private static Font Load(string file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // raylib packs glyphs 4 transparent texels apart and draws that margin around each one;
        // a bilinear sample reaches one texel out, so a margin of one draws the same pixels with
        // fewer blended ones (a small glyph's quad shrinks to about half).
        font.GlyphPadding = Math.Min(font.GlyphPadding, 1);
        return font;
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
