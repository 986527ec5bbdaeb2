using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Raylib_cs;
using UiRect = Kerbside.Engine.UI.Rect;

namespace Kerbside.Desktop.Canvas;

/// <summary>
/// Draws the widget canvas over the world from the toolkit's resolved draw list (images with
/// their fill modes from the sprite atlas, texts in the real font), then the immediate-mode
/// labels on top. Rotated sprites are turned on their vertices, which keeps raylib's batch
/// going; rotated texts and views go through the matrix stack. Clip rectangles become scissor
/// rectangles, switched only when they change.
/// </summary>
internal sealed unsafe class CanvasPainter : IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;
    private const int FanSegments = 48;

    private static readonly Raylib_cs.Color LabelBacking = new(236, 240, 246, 200);

    private SpriteAtlas atlas;
    private Texture2D atlasTexture;
    private readonly FontLibrary fonts;
    private readonly WorldRenderer world;
    private bool scissorOn;
    private UiRect scissor;

    // The turn of the sprite being drawn, applied to its vertices about its centre.
    private bool turning;
    private float turnCos;
    private float turnSin;
    private Vector2 turnCentre;

    public CanvasPainter(FontLibrary fonts, WorldRenderer world, SpriteAtlas? atlas = null)
    {
        this.fonts = fonts;
        this.world = world;
        this.atlas = atlas ?? SpriteAtlas.Build();
        atlasTexture = Upload(this.atlas);
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public void Draw()
    {
        if (!Runtime.HasCurrent)
        {
            return;
        }
        var ui = Runtime.Current.FindSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }
        var items = ui.DrawList();
        var scale = LayoutScale();
        var hasDisplays = RenderWorld.Current.DisplayCount > 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.HasClip, item.Clip);
            var rotated = MathF.Abs(item.Rotation) > 0.01f;
            if (item.Kind == WidgetKind.Text)
            {
                BeginTurn(rotated, item);
                DrawText(item);
                EndTurn(rotated);
            }
            else if (!(hasDisplays && DrawView(item, rotated)))
            {
                turning = rotated;
                if (rotated)
                {
                    var radians = item.Rotation * Mathf.Deg2Rad;
                    turnCos = MathF.Cos(radians);
                    turnSin = MathF.Sin(radians);
                    turnCentre = item.Center;
                }
                DrawImage(item, scale);
                turning = false;
            }
        }
        SetClip(false, default);
        LastItemCount = items.Count;
        DrawLabels(ui.ImmediateLabels());
    }

    private static void BeginTurn(bool rotated, in UiDrawItem item)
    {
        if (!rotated)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(item.Center.X, item.Center.Y, 0f);
        Rlgl.Rotatef(item.Rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-item.Center.X, -item.Center.Y, 0f);
    }

    private static void EndTurn(bool rotated)
    {
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Screen pixels per layout unit of a canvas made for 1920×1080 matching width and height equally.</summary>
    private static float LayoutScale()
    {
        var s = Runtime.Current.Screen;
        return MathF.Sqrt(s.Width / 1920f * (s.Height / 1080f));
    }

    private void SetClip(bool on, UiRect clip)
    {
        if (on == scissorOn && (!on || clip == scissor))
        {
            return;
        }
        if (scissorOn)
        {
            Raylib.EndScissorMode();
        }
        scissorOn = on;
        scissor = clip;
        if (on)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        }
    }

    private void DrawText(in UiDrawItem item)
    {
        if (item.Lines is not { Count: > 0 } lines || item.Color.A <= 0.001f)
        {
            return;
        }
        var color = item.Color.ToRaylib();
        var size = item.FontSize;
        var pad = (item.LineHeight - size) / 2f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.Length == 0)
            {
                continue;
            }
            var width = fonts.Measure(line, size, item.Bold).X;
            var origin = item.LineOrigin(l, width);
            fonts.Draw(line, new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y + pad)), size, color, item.Bold);
        }
    }

    private bool DrawView(in UiDrawItem item, bool rotated)
    {
        if (item.GameObject.GetComponent<ViewDisplay>() is not { isActiveAndEnabled: true } display)
        {
            return false;
        }
        var b = item.Bounds;
        if (world.TryGetView(display.viewName, MathF.Max(b.width, b.height), out var tex))
        {
            // Render textures are stored bottom-up.
            BeginTurn(rotated, item);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(b.x, b.y, b.width, b.height), Vector2.Zero, 0f, item.Color.ToRaylib());
            EndTurn(rotated);
        }
        return true;
    }

    private void DrawImage(in UiDrawItem item, float scale)
    {
        if (item.Color.A <= 0.001f)
        {
            return;
        }
        var b = item.Bounds;
        var color = item.Color.ToRaylib();
        if (item.Sprite == SpriteId.None)
        {
            if (item.ImageType == ImageType.Filled)
            {
                DrawFilled(item, b, SpriteId.White, color);
            }
            else if (b.width > 0f && b.height > 0f)
            {
                FlatQuad(b.x, b.y, b.xMax, b.yMax, color);
            }
            return;
        }
        if (item.PreserveAspect && item.ImageType != ImageType.Sliced)
        {
            b = Fit(b, SpriteCatalog.NaturalSize(item.Sprite));
        }
        switch (item.ImageType)
        {
            case ImageType.Sliced when SpriteCatalog.SliceBorder(item.Sprite) > 0f:
                DrawSliced(item.Sprite, b, SpriteCatalog.SliceBorder(item.Sprite) * scale, color);
                break;
            case ImageType.Filled:
                DrawFilled(item, b, item.Sprite, color);
                break;
            default:
                DrawSprite(item.Sprite, 0f, 0f, 1f, 1f, b, color);
                break;
        }
    }

    private static UiRect Fit(UiRect b, Vector2 natural)
    {
        var k = MathF.Min(b.width / natural.X, b.height / natural.Y);
        var w = natural.X * k;
        var h = natural.Y * k;
        return new UiRect(b.x + ((b.width - w) / 2f), b.y + ((b.height - h) / 2f), w, h);
    }

    /// <summary>Draws the part (u0,v0)-(u1,v1) of a sprite, as fractions of its size, into a screen rectangle.</summary>
    private void DrawSprite(SpriteId id, float u0, float v0, float u1, float v1, UiRect dest, Raylib_cs.Color color)
    {
        if (dest.width <= 0f || dest.height <= 0f)
        {
            return;
        }
        var (x, y, w, h) = RectOf(id);
        Quad(atlasTexture.Id, dest.x, dest.y, dest.xMax, dest.yMax, (x + (u0 * w)) / SpriteAtlas.Size, (y + (v0 * h)) / SpriteAtlas.Size, (x + (u1 * w)) / SpriteAtlas.Size, (y + (v1 * h)) / SpriteAtlas.Size, color);
    }

    /// <summary>A rectangle of one colour, from the texture raylib draws its shapes with.</summary>
    private void FlatQuad(float x0, float y0, float x1, float y1, Raylib_cs.Color color)
    {
        var t = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        var u = (r.X + (r.Width / 2f)) / t.Width;
        var v = (r.Y + (r.Height / 2f)) / t.Height;
        Quad(t.Id, x0, y0, x1, y1, u, v, u, v, color);
    }

    /// <summary>One textured quad into raylib's batch, turned when the sprite is.</summary>
    private void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        // Begin opens a new draw with the default texture when the mode changes, so the texture is set after it.
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // raylib's own order (and winding) for a quad: top left, bottom left, bottom right, top right.
        Corner(x0, y0, u0, v0);
        Corner(x0, y1, u0, v1);
        Corner(x1, y1, u1, v1);
        Corner(x1, y0, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Corner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        if (turning)
        {
            var dx = x - turnCentre.X;
            var dy = y - turnCentre.Y;
            x = turnCentre.X + (dx * turnCos) - (dy * turnSin);
            y = turnCentre.Y + (dx * turnSin) + (dy * turnCos);
        }
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Nine pieces: corners keep the border size, edges stretch one way, the middle both.</summary>
    private void DrawSliced(SpriteId id, UiRect b, float border, Raylib_cs.Color color)
    {
        var (_, _, w, h) = RectOf(id);
        var srcBorder = SpriteCatalog.SliceBorder(id);
        var bx = MathF.Min(border, b.width / 2f);
        var by = MathF.Min(border, b.height / 2f);
        var fu = srcBorder / w;
        var fv = srcBorder / h;
        Span<float> xs = [b.x, b.x + bx, b.xMax - bx, b.xMax];
        Span<float> ys = [b.y, b.y + by, b.yMax - by, b.yMax];
        Span<float> us = [0f, fu, 1f - fu, 1f];
        Span<float> vs = [0f, fv, 1f - fv, 1f];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                DrawSprite(id, us[c], vs[r], us[c + 1], vs[r + 1], UiRect.MinMax(xs[c], ys[r], xs[c + 1], ys[r + 1]), color);
            }
        }
    }

    private void DrawFilled(in UiDrawItem item, UiRect b, SpriteId id, Raylib_cs.Color color)
    {
        var amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }
        switch (item.FillMethod)
        {
            case FillMethod.Horizontal:
                if (item.FillOrigin == 0)
                {
                    DrawSprite(id, 0f, 0f, amount, 1f, new UiRect(b.x, b.y, b.width * amount, b.height), color);
                }
                else
                {
                    DrawSprite(id, 1f - amount, 0f, 1f, 1f, new UiRect(b.xMax - (b.width * amount), b.y, b.width * amount, b.height), color);
                }
                break;
            case FillMethod.Vertical:
                if (item.FillOrigin == 0)
                {
                    DrawSprite(id, 0f, 1f - amount, 1f, 1f, new UiRect(b.x, b.yMax - (b.height * amount), b.width, b.height * amount), color);
                }
                else
                {
                    DrawSprite(id, 0f, 0f, 1f, amount, new UiRect(b.x, b.y, b.width, b.height * amount), color);
                }
                break;
            default:
                DrawRadial(id, b, amount, item.FillOrigin, item.FillClockwise, color);
                break;
        }
    }

    /// <summary>A sweep around the centre from the top (origin 0) or the bottom (origin 1), as a fan of textured triangles.</summary>
    private void DrawRadial(SpriteId id, UiRect b, float amount, int origin, bool clockwise, Raylib_cs.Color color)
    {
        var (ax, ay, aw, ah) = RectOf(id);
        var start = origin == 1 ? 90f : -90f;
        var sweep = 360f * amount * (clockwise ? 1f : -1f);
        var steps = Math.Max(2, (int)MathF.Ceiling(FanSegments * amount));
        var centre = new Vector2(b.x + (b.width / 2f), b.y + (b.height / 2f));
        // Begin opens a new draw with the default texture when the mode changes, so the texture is set after it.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(atlasTexture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = RayToEdge(b, centre, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = RayToEdge(b, centre, start + (sweep * i / steps));
            // Screen y runs down, so a clockwise sweep is counter-clockwise in raylib's eyes; keep the winding either way.
            if (clockwise)
            {
                Vertex(centre, b, ax, ay, aw, ah);
                Vertex(next, b, ax, ay, aw, ah);
                Vertex(prev, b, ax, ay, aw, ah);
            }
            else
            {
                Vertex(centre, b, ax, ay, aw, ah);
                Vertex(prev, b, ax, ay, aw, ah);
                Vertex(next, b, ax, ay, aw, ah);
            }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, UiRect b, int ax, int ay, int aw, int ah)
    {
        var u = (ax + (((p.X - b.x) / b.width) * aw)) / SpriteAtlas.Size;
        var v = (ay + (((p.Y - b.y) / b.height) * ah)) / SpriteAtlas.Size;
        Corner(p.X, p.Y, u, v);
    }

    /// <summary>Where a ray from the centre at an angle (degrees, clockwise on screen from the right) leaves the rectangle.</summary>
    private static Vector2 RayToEdge(UiRect b, Vector2 centre, float degrees)
    {
        var d = new Vector2(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));
        var hx = b.width / 2f;
        var hy = b.height / 2f;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return centre + (d * MathF.Min(tx, ty));
    }

    private void DrawLabels(IReadOnlyList<GuiLabel> labels)
    {
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var text = label.Text.AsSpan();
            var lineCount = 1;
            foreach (var ch in text)
            {
                lineCount += ch == '\n' ? 1 : 0;
            }
            var lineHeight = fonts.LineHeight(label.FontSize);
            var block = lineCount * lineHeight;
            var row = (int)label.Alignment / 3;
            var column = (int)label.Alignment % 3;
            var r = label.Rect;
            var y = row switch
            {
                0 => r.y,
                1 => r.y + ((r.height - block) / 2f),
                _ => r.yMax - block,
            };
            var color = label.Color.ToRaylib();
            while (true)
            {
                var nl = text.IndexOf('\n');
                var line = nl < 0 ? text : text[..nl];
                var width = fonts.Measure(line, label.FontSize).X;
                var x = column switch
                {
                    0 => r.x,
                    1 => r.x + ((r.width - width) / 2f),
                    _ => r.xMax - width,
                };
                // A pale plate under each line keeps a dark label readable over the dark sky and HUD.
                var pad = MathF.Max(2f, label.FontSize * 0.25f);
                Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x - pad), MathF.Round(y), MathF.Round(width + (2f * pad)), MathF.Round(lineHeight)), LabelBacking);
                fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y + ((lineHeight - label.FontSize) / 2f))), label.FontSize, color);
                if (nl < 0)
                {
                    break;
                }
                text = text[(nl + 1)..];
                y += lineHeight;
            }
        }
    }

    public void Dispose() => Raylib.UnloadTexture(atlasTexture);

    private static Texture2D Upload(SpriteAtlas atlas)
    {
        Texture2D texture;
        fixed (byte* p = atlas.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = SpriteAtlas.Size, Height = SpriteAtlas.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Where a sprite lies in the atlas; one registered after the atlas was painted has it painted again, once.</summary>
    private (int X, int Y, int W, int H) RectOf(SpriteId id)
    {
        if (!atlas.Holds(id))
        {
            atlas = SpriteAtlas.Build();
            Raylib.UnloadTexture(atlasTexture);
            atlasTexture = Upload(atlas);
        }
        return atlas.RectOf(id);
    }
}

/// <summary>Answers the toolkit's text measurements with the real font.</summary>
internal sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float fontSize) => fonts.Measure(text, fontSize).X;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold).X;

    public float LineHeight(float fontSize) => fonts.LineHeight(fontSize);
}
