using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// One widget to draw, resolved to the screen: a rectangle in pixels (y down from the
/// top-left) turned about its centre, its colour after tints and fades, an optional clip
/// rectangle, and what to draw in it. Produced in draw order by <see cref="UiSystem.DrawList"/>.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic source, Vector2 center, Vector2 size, float rotation, Color color, Rect clip, bool hasClip, bool blocksRaycasts)
    {
        BlocksRaycasts = blocksRaycasts;
        Source = source;
        Center = center;
        Size = size;
        Rotation = rotation;
        Color = color;
        Clip = clip;
        HasClip = hasClip;
        Kind = source.Kind;
        Sprite = SpriteId.None;
        ImageType = ImageType.Simple;
        FillMethod = FillMethod.Horizontal;
        FillOrigin = 0;
        FillClockwise = true;
        FillAmount = 1f;
        PreserveAspect = false;
        Lines = null;
        FontSize = 0f;
        LineHeight = 0f;
        Alignment = TextAnchor.UpperLeft;
        Bold = false;
    }

    internal Graphic Source { get; }

    /// <summary>No canvas group above switched the pointer off for this widget.</summary>
    internal bool BlocksRaycasts { get; }

    /// <summary>The widget object's name, for diagnostics.</summary>
    public string Name => Source.name;

    /// <summary>The widget's object (the backend looks for a view display on it).</summary>
    public Core.GameObject GameObject => Source.gameObject;

    public WidgetKind Kind { get; }

    /// <summary>Centre of the rectangle in screen pixels.</summary>
    public Vector2 Center { get; }

    /// <summary>Width and height in screen pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>Degrees clockwise as seen on screen, about the centre.</summary>
    public float Rotation { get; }

    public Color Color { get; }

    /// <summary>Screen rectangle outside which nothing of this widget shows (when <see cref="HasClip"/>).</summary>
    public Rect Clip { get; }

    public bool HasClip { get; }

    /// <summary>The unrotated rectangle in screen pixels.</summary>
    public Rect Bounds => new(Center.X - (Size.X / 2f), Center.Y - (Size.Y / 2f), Size.X, Size.Y);

    public SpriteId Sprite { get; init; }

    public ImageType ImageType { get; init; }

    public FillMethod FillMethod { get; init; }

    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    public float FillAmount { get; init; }

    public bool PreserveAspect { get; init; }

    /// <summary>Text lines already broken to fit the width with the run's text measurer.</summary>
    public IReadOnlyList<string>? Lines { get; init; }

    /// <summary>Font size in screen pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Distance between line tops in screen pixels.</summary>
    public float LineHeight { get; init; }

    public TextAnchor Alignment { get; init; }

    public bool Bold { get; init; }

    /// <summary>
    /// Top-left corner, in screen pixels of the unrotated rectangle, of text line
    /// <paramref name="index"/> that measures <paramref name="lineWidth"/> pixels.
    /// </summary>
    public Vector2 LineOrigin(int index, float lineWidth)
    {
        var b = Bounds;
        var count = Lines?.Count ?? 0;
        var block = count * LineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = column switch
        {
            0 => b.x,
            1 => b.x + ((b.width - lineWidth) / 2f),
            _ => b.xMax - lineWidth,
        };
        var top = row switch
        {
            0 => b.y,
            1 => b.y + ((b.height - block) / 2f),
            _ => b.yMax - block,
        };
        return new Vector2(x, top + (index * LineHeight));
    }
}
