using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A scroll bar: a handle that covers <see cref="size"/> of the track and sits at
/// <see cref="value"/> (0 to 1) along it. Dragging the handle, or pressing the track,
/// moves it; every change of value is announced.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    /// <summary>Share of the track the handle covers, 0 to 1.</summary>
    public float size = 0.2f;

    /// <summary>0 for a continuous value; otherwise the number of positions it snaps to.</summary>
    public int numberOfSteps;

    public BoundEvent<float> onValueChanged = new();

    private float current;
    private Vector2 grabOffset;

    public float value
    {
        get => Snap(current);
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Snap(float v)
    {
        if (numberOfSteps > 1)
        {
            v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        }
        return v;
    }

    private void Set(float input, bool notify)
    {
        var v = Snap(float.IsNaN(input) ? 0f : Mathf.Clamp01(input));
        if (v == current)
        {
            UpdateVisuals();
            return;
        }
        current = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the handle for the current value and size.</summary>
    public void UpdateVisuals()
    {
        if (handleRect is null || !EngineObject.IsAlive(handleRect))
        {
            return;
        }
        var s = Mathf.Clamp01(size);
        var axis = direction.Axis();
        var start = value * (1f - s);
        if (direction.IsReversed())
        {
            start = 1f - start - s;
        }
        handleRect.anchorMin = axis == 0 ? new Vector2(start, 0f) : new Vector2(0f, start);
        handleRect.anchorMax = axis == 0 ? new Vector2(start + s, 1f) : new Vector2(1f, start + s);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        grabOffset = Vector2.Zero;
        if (handleRect is not null && handleRect.ContainsScreenPoint(eventData.position)
            && handleRect.ScreenToLocal(eventData.position) is { } inHandle)
        {
            grabOffset = inHandle - handleRect.rect.center;
            return;
        }
        SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = (handleRect?.parent ?? transform) as RectTransform;
        if (track is null || track.ScreenToLocal(screen) is not { } local)
        {
            return;
        }
        var r = track.rect;
        var axis = direction.Axis();
        var len = axis == 0 ? r.width : r.height;
        var free = len * (1f - Mathf.Clamp01(size));
        if (free <= 0f)
        {
            return;
        }
        var centre = (axis == 0 ? local.X - grabOffset.X : local.Y - grabOffset.Y) - (axis == 0 ? r.xMin : r.yMin);
        var n = Mathf.Clamp01((centre - (len * Mathf.Clamp01(size) / 2f)) / free);
        value = direction.IsReversed() ? 1f - n : n;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        current = ((Scrollbar)source).current;
    }
}
