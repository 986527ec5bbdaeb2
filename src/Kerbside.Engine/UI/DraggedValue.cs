using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A widget whose value the pointer sets along one axis (the slider and the scroll bar):
/// pressing the handle grabs it where it was pressed, pressing beside it moves it there,
/// dragging follows the pointer, and every change of value is announced.
/// </summary>
public abstract class DraggedValue : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    public BoundEvent<float> onValueChanged = new();

    private float current;

    /// <summary>The value as stored, before any rounding on reading.</summary>
    protected float Current => current;

    /// <summary>Where in the handle it was grabbed, from the handle's centre; zero when the track was pressed.</summary>
    protected Vector2 GrabOffset { get; private set; }

    static DraggedValue() => RunStatics.Register(static () => PointerSet = null);

    /// <summary>Hears each value a pointer gives a widget, once it is announced: a replay records them.</summary>
    public static Action<DraggedValue, float>? PointerSet { get; set; }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    /// <summary>Sets the value and announces it, as the pointer does.</summary>
    public void SetValue(float input) => Set(input, notify: true);

    private void FromPointer(Vector2 screen)
    {
        var before = current;
        SetFromPointer(screen);
        if (current != before)
        {
            PointerSet?.Invoke(this, current);
        }
    }

    /// <summary>The value an input becomes: kept in range and snapped.</summary>
    protected abstract float Constrain(float input);

    /// <summary>Places the handle (and any fill) for the current value.</summary>
    public abstract void UpdateVisuals();

    /// <summary>Moves the value to a pointer on the screen, keeping the grab offset.</summary>
    protected abstract void SetFromPointer(Vector2 screen);

    protected void Set(float input, bool notify)
    {
        var v = Constrain(input);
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

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        GrabOffset = Vector2.Zero;
        if (handleRect is not null && handleRect.ContainsScreenPoint(eventData.position)
            && handleRect.ScreenToLocal(eventData.position) is { } inHandle)
        {
            // Grabbing the handle keeps it under the pointer instead of jumping its centre there.
            GrabOffset = inHandle - handleRect.rect.center;
        }
        else
        {
            FromPointer(eventData.position);
        }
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
            FromPointer(eventData.position);
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        current = ((DraggedValue)source).current;
    }
}
