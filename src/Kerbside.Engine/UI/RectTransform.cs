using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A widget's rectangle, placed against its parent's rectangle: anchors (fractions of the
/// parent, min and max), a pivot (fraction of its own size), an anchored position (pivot
/// offset from the anchor point) and a size delta (size beyond the anchors' span). Layout
/// space has y up; the local scale and rotation about z of the transform apply around the
/// pivot. Resolved rectangles are cached and follow the transform's version. The inherited
/// local position takes no part in the layout: place widgets by anchored position (or
/// <see cref="localPivotPosition"/>, the pivot's place relative to the parent's pivot).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector3 anchoredValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    private int cachedVersion = -1;
    private Rect cachedRect;
    private Matrix3x2 cachedWorld = Matrix3x2.Identity;
    private Matrix3x2 cachedInverse = Matrix3x2.Identity;
    private bool cachedInvertible = true;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    public Vector2 anchoredPosition
    {
        get => new(anchoredValue.X, anchoredValue.Y);
        set => anchoredPosition3D = new Vector3(value.X, value.Y, anchoredValue.Z);
    }

    /// <summary>The anchored position with a depth (z takes no part in the 2D layout).</summary>
    public Vector3 anchoredPosition3D
    {
        get => anchoredValue;
        set
        {
            if (anchoredValue != value)
            {
                anchoredValue = value;
                Changed();
            }
        }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            var delta = value - offsetMin;
            sizeDelta = sizeDeltaValue - delta;
            anchoredPosition += delta * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var delta = value - offsetMax;
            sizeDelta = sizeDeltaValue + delta;
            anchoredPosition += delta * pivotValue;
        }
    }

    /// <summary>
    /// The pivot's position relative to the parent's pivot, in the parent's units (what a
    /// transform's local position is for a widget). Setting it moves the anchored position.
    /// </summary>
    public Vector2 localPivotPosition
    {
        get => AnchorPoint() + anchoredPosition;
        set => anchoredPosition = value - AnchorPoint();
    }

    private Vector2 AnchorPoint()
    {
        var parentRect = parent is RectTransform p ? p.rect : default;
        return parentRect.min + (parentRect.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue));
    }

    /// <summary>Rotation about the screen axis in degrees, counter-clockwise as seen on screen.</summary>
    public float rotationZ
    {
        get
        {
            var q = localRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;
        }
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
    }

    /// <summary>The rectangle in its own space, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return cachedRect;
        }
    }

    /// <summary>Own space to layout space (screen pixels, y up from the lower-left corner).</summary>
    public Matrix3x2 LocalToLayout
    {
        get
        {
            EnsureLayout();
            return cachedWorld;
        }
    }

    /// <summary>The axis-aligned bounds on screen in pixels, y down from the top-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            return UiMath.ScreenBounds(cachedRect, cachedWorld, Runtime.Current.Screen.Height);
        }
    }

    /// <summary>A screen point (pixels, y down) in this rectangle's own space, or null when the rectangle has no area.</summary>
    public Vector2? ScreenToLocal(Vector2 screenPoint)
    {
        EnsureLayout();
        if (!cachedInvertible)
        {
            return null;
        }
        return Vector2.Transform(UiMath.ScreenToLayout(screenPoint, Runtime.Current.Screen.Height), cachedInverse);
    }

    /// <summary>A point of this rectangle's own space on screen (pixels, y down).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        EnsureLayout();
        return UiMath.LayoutToScreen(Vector2.Transform(local, cachedWorld), Runtime.Current.Screen.Height);
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint) is { } p && rect.Contains(p);

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = ParentRect().size;
        var span = anchorMaxValue - anchorMinValue;
        sizeDelta = horizontal
            ? sizeDeltaValue with { X = size - (parentSize.X * span.X) }
            : sizeDeltaValue with { Y = size - (parentSize.Y * span.Y) };
    }

    /// <summary>Brings the cached rectangle up to date with this transform and its ancestors.</summary>
    internal void EnsureLayout()
    {
        if (parent is RectTransform p)
        {
            p.EnsureLayout();
        }
        else
        {
            gameObject.GetComponent<Canvas>()?.FitToScreen(this);
        }
        if (cachedVersion == Version)
        {
            return;
        }
        Resolve();
    }

    /// <summary>Top-down layout: the parent has just been brought up to date.</summary>
    internal void EnsureLayoutFromFreshParent()
    {
        if (parent is not RectTransform)
        {
            gameObject.GetComponent<Canvas>()?.FitToScreen(this);
        }
        if (cachedVersion != Version)
        {
            Resolve();
        }
    }

    internal Matrix3x2 LocalToLayoutUnchecked => cachedWorld;

    internal Rect RectUnchecked => cachedRect;

    /// <summary>Whether a layout-space point lies in the rectangle, by the cached resolve (after a layout pass).</summary>
    internal bool ContainsLayoutPointUnchecked(Vector2 layout) =>
        cachedInvertible && cachedRect.Contains(Vector2.Transform(layout, cachedInverse));

    private void Resolve()
    {
        var parentRect = parent is RectTransform pr ? pr.cachedRect : default;
        var span = anchorMaxValue - anchorMinValue;
        var size = (parentRect.size * span) + sizeDeltaValue;
        cachedRect = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        var anchorPoint = parentRect.min + (parentRect.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue));
        var origin = anchorPoint + anchoredPosition;
        var s = localScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y)
            * Matrix3x2.CreateRotation(rotationZ * Mathf.Deg2Rad)
            * Matrix3x2.CreateTranslation(origin);
        cachedWorld = parent is RectTransform p ? local * p.cachedWorld : local;
        cachedInvertible = Matrix3x2.Invert(cachedWorld, out cachedInverse);
        cachedVersion = Version;
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Changed();
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (RectTransform)source;
        anchorMinValue = s.anchorMinValue;
        anchorMaxValue = s.anchorMaxValue;
        pivotValue = s.pivotValue;
        anchoredValue = s.anchoredValue;
        sizeDeltaValue = s.sizeDeltaValue;
        base.CopyFrom(source, map);
    }
}
