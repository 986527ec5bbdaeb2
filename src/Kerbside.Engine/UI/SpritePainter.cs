using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>
/// A small anti-aliased painter for sprites: shapes are signed distance functions in pixels
/// (negative inside), filled with a colour or a colour function and laid over what is there.
/// Coordinates are pixels with y down, as on screen. Pure managed code, so that whoever
/// registers a sprite in <see cref="SpriteCatalog"/> paints it too.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] rgba;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The middle of the sprite.</summary>
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The shorter side, which sizes the parts of a square picture.</summary>
    public float ShortSide => MathF.Min(Width, Height);

    public delegate float Sdf(Vector2 p);

    /// <summary>A point at fractions of the width and height.</summary>
    public Vector2 At(float x, float y) => new(x * Width, y * Height);

    /// <summary>A point away from the middle, in fractions of the shorter side.</summary>
    public Vector2 Around(float x, float y) => Centre + (new Vector2(x, y) * ShortSide);

    /// <summary>A grey that runs from <paramref name="top"/> to <paramref name="bottom"/>: soft shading a widget's colour tints.</summary>
    public Func<Vector2, Vector4> Shade(float top, float bottom) => p => new Vector4(new Vector3(top + ((bottom - top) * (p.Y / Height))), 1f);

    public void Fill(Sdf shape, Vector4 color) => Fill(shape, _ => color);

    /// <summary>Fills a shape with a colour that may vary over the sprite (gradients).</summary>
    public void Fill(Sdf shape, Func<Vector2, Vector4> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                var c = color(p);
                Blend(x, y, c with { W = c.W * coverage });
            }
        }
    }

    /// <summary>Cuts a shape out: what lies under it becomes transparent.</summary>
    public void Erase(Sdf shape)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                rgba[(((y * Width) + x) * 4) + 3] *= 1f - coverage;
            }
        }
    }

    private void Blend(int x, int y, Vector4 src)
    {
        var i = ((y * Width) + x) * 4;
        var dstA = rgba[i + 3];
        var outA = src.W + (dstA * (1f - src.W));
        if (outA <= 1e-6f)
        {
            return;
        }
        for (var k = 0; k < 3; k++)
        {
            var s = k == 0 ? src.X : k == 1 ? src.Y : src.Z;
            rgba[i + k] = ((s * src.W) + (rgba[i + k] * dstA * (1f - src.W))) / outA;
        }
        rgba[i + 3] = outA;
    }

    /// <summary>The pixels as RGBA bytes.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)((rgba[i] * 255f) + 0.5f), 0, 255);
        }
        return bytes;
    }

    public Vector4 Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
