using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Places the active children of its element. Layout runs before every draw and hit test
/// (and at start), so adding, removing or showing a child rearranges the group; children
/// are anchored to the group's upper-left corner and keep their own pivots.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float paddingLeft;

    public float paddingRight;

    public float paddingTop;

    public float paddingBottom;

    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Sizes the group's own rectangle to its children along the directions it arranges them.</summary>
    public bool resizeToContent;

    private readonly List<RectTransform> scratch = new();

    protected internal override void Start() => Apply();

    /// <summary>Arranges the children now.</summary>
    public void Apply()
    {
        if (transform is not RectTransform rt || !isActiveAndEnabled)
        {
            return;
        }
        scratch.Clear();
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c && c.gameObject.activeSelf && !c.IsDestroyRequested)
            {
                scratch.Add(c);
            }
        }
        Arrange(rt, scratch);
        scratch.Clear();
    }

    internal abstract void Arrange(RectTransform self, List<RectTransform> children);

    /// <summary>The share (0, 0.5 or 1) of free room put before the block, per axis; y counts from the top.</summary>
    protected Vector2 AlignmentShare() => new(((int)childAlignment % 3) / 2f, ((int)childAlignment / 3) / 2f);

    /// <summary>Places a child's upper-left corner at (x, y) from the group's upper-left corner (y downwards), with a size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        child.anchorMin = topLeft;
        child.anchorMax = topLeft;
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + (size.X * p.X), -(y + (size.Y * (1f - p.Y))));
    }

    protected void Resize(RectTransform self, bool width, bool height, Vector2 content)
    {
        if (!resizeToContent)
        {
            return;
        }
        var full = content + new Vector2(paddingLeft + paddingRight, paddingTop + paddingBottom);
        if (width)
        {
            self.SetSizeWithCurrentAnchors(true, full.X);
        }
        if (height)
        {
            self.SetSizeWithCurrentAnchors(false, full.Y);
        }
    }
}

/// <summary>Children one after another in a row or a column, with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>Stretches every child across the group (the height of a row, the width of a column).</summary>
    public bool stretchAcross;

    internal abstract int Axis { get; }

    internal override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var axis = Axis;
        var r = self.rect;
        var inner = new Vector2(r.width - paddingLeft - paddingRight, r.height - paddingTop - paddingBottom);
        var along = 0f;
        var across = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var s = children[i].rect.size;
            along += axis == 0 ? s.X : s.Y;
            across = MathF.Max(across, axis == 0 ? s.Y : s.X);
        }
        along += spacing * Math.Max(0, children.Count - 1);
        var share = AlignmentShare();
        var alongRoom = (axis == 0 ? inner.X : inner.Y) - along;
        var pos = (axis == 0 ? paddingLeft : paddingTop) + (MathF.Max(0f, alongRoom) * (axis == 0 ? share.X : share.Y));
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var size = c.rect.size;
            if (stretchAcross)
            {
                size = axis == 0 ? size with { Y = inner.Y } : size with { X = inner.X };
            }
            var acrossRoom = axis == 0 ? inner.Y - size.Y : inner.X - size.X;
            var acrossPos = axis == 0
                ? paddingTop + (MathF.Max(0f, acrossRoom) * share.Y)
                : paddingLeft + (MathF.Max(0f, acrossRoom) * share.X);
            if (axis == 0)
            {
                Place(c, pos, acrossPos, size);
                pos += size.X + spacing;
            }
            else
            {
                Place(c, acrossPos, pos, size);
                pos += size.Y + spacing;
            }
        }
        Resize(self, axis == 0, axis == 1, axis == 0 ? new Vector2(along, across) : new Vector2(across, along));
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    internal override int Axis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    internal override int Axis => 1;
}

/// <summary>Children in cells of one size, filled row by row from the upper left (a grid of level buttons).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int columns;

    internal override void Arrange(RectTransform self, List<RectTransform> children)
    {
        var r = self.rect;
        var inner = new Vector2(r.width - paddingLeft - paddingRight, r.height - paddingTop - paddingBottom);
        var cols = columns > 0
            ? columns
            : Math.Max(1, (int)MathF.Floor((inner.X + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X)));
        var n = children.Count;
        var usedCols = Math.Min(cols, Math.Max(1, n));
        var rows = n == 0 ? 0 : ((n - 1) / cols) + 1;
        var block = new Vector2(
            (usedCols * cellSize.X) + ((usedCols - 1) * spacing.X),
            rows == 0 ? 0f : (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
        var share = AlignmentShare();
        var x0 = paddingLeft + (MathF.Max(0f, inner.X - block.X) * share.X);
        var y0 = paddingTop + (MathF.Max(0f, inner.Y - block.Y) * share.Y);
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            Place(children[i], x0 + (col * (cellSize.X + spacing.X)), y0 + (row * (cellSize.Y + spacing.Y)), cellSize);
        }
        Resize(self, true, true, block);
    }
}
