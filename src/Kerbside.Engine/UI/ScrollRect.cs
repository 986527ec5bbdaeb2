/*
 * Moves a content rectangle inside a viewport in response to drags, scrollbars and its own
 * momentum. The drag handlers record a start point and place the content from it, while
 * LateUpdate, once per frame, springs or glides it when no drag is on, measures its speed during a
 * drag and then refreshes the scrollbars. Both paths ask CalculateOffset how far the content would
 * leave a gap at an edge and write through SetContentPosition, which raises onValueChanged.
 * ContentBounds supplies the geometry for limits, normalized positions and bar sizes. The velocity
 * field links the paths: a drag fills it, and the spring and glide use it up.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves a content element inside a viewport, horizontally and/or
/// vertically; on release the content keeps its velocity and slows down (inertia). Other
/// components on the same element that handle drags hear the same drag. It runs on real
/// time, so menus scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;

    /// <summary>The visible window; this element when left empty.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (elastic movement).</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;

    public Scrollbar? horizontalScrollbar;

    public Scrollbar? verticalScrollbar;

    /// <summary>Announces the normalized position whenever the content moves.</summary>
    public BoundEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Measured during a drag, then carried on by the glide or spring in LateUpdate; a press,
    /// disabling or a scrollbar jump resets it to zero.
    /// </summary>
    private Vector2 velocityValue;
    private bool dragging;
    /// <summary>
    /// Set together with contentStart when a drag begins, in the viewport's own space; OnDrag
    /// relies on the pair belonging to the same moment.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    /// <summary>
    /// False until LateUpdate has stored a position since the last enable, so a stale
    /// previousPosition is not turned into a false speed.
    /// </summary>
    private bool hasPrevious;
    private Action<float>? onHorizontalBar;
    private Action<float>? onVerticalBar;

    /// <summary>Content speed in layout units per second.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public bool isDragging => dragging;

    /// <summary>
    /// Without an assigned viewport the element's own transform must be a RectTransform, or the
    /// cast throws.
    /// </summary>
    private RectTransform ViewRect => viewport ?? (RectTransform)transform;

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    public void StopMovement() => velocityValue = Vector2.Zero;

    protected internal override void OnEnable()
    {
        // The delegates are kept in fields because RemoveListener needs the same instance that was
        // added. The bar fields are read here and again in OnDisable, so swap a scrollbar while
        // this component is disabled.
        onHorizontalBar ??= v => SetNormalizedPosition(v, 0);
        onVerticalBar ??= v => SetNormalizedPosition(v, 1);
        horizontalScrollbar?.onValueChanged.AddListener(onHorizontalBar);
        verticalScrollbar?.onValueChanged.AddListener(onVerticalBar);
        hasPrevious = false;
    }

    protected internal override void OnDisable()
    {
        if (onHorizontalBar is not null)
        {
            horizontalScrollbar?.onValueChanged.RemoveListener(onHorizontalBar);
        }
        if (onVerticalBar is not null)
        {
            verticalScrollbar?.onValueChanged.RemoveListener(onVerticalBar);
        }
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    /// <summary>
    /// A press halts a glide at once, before it is known whether it will become a drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // From the press, so the content stays under the finger once the drag threshold is passed.
        if (!isActiveAndEnabled || content is null || ViewRect.ScreenToLocal(eventData.pressPosition) is not { } local)
        {
            return;
        }
        pointerStartLocal = local;
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The dragging flag also filters out drags whose begin was refused, for which no valid
        // start pair exists.
        if (!dragging || content is null || ViewRect.ScreenToLocal(eventData.position) is not { } local)
        {
            return;
        }
        // Measured from the start of the drag rather than added up event by event, so rounding and
        // edge corrections do not accumulate.
        var position = contentStart + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly at the edge; for elastic movement the lines below give
        // back part of the overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewRect.rect.size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is left in place, so the next LateUpdate can continue the movement.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void LateUpdate()
    {
        if (content is null || !EngineObject.IsAlive(content))
        {
            return;
        }
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step is skipped here and in the measurement below, which divides by it.
        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            // Each axis is handled by itself, so one can spring back while the other still glides.
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocityValue.X : velocityValue.Y;
                var p = axis == 0 ? position.X : position.Y;
                // The spring applies even with inertia off, and takes over the current glide speed
                // through the ref argument.
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: with a rate of
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // one.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    velocityValue.X = v;
                    position.X = p;
                }
                else
                {
                    velocityValue.Y = v;
                    position.Y = p;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - content.anchoredPosition);
            }
            SetContentPosition(position);
        }
        // Blends the measured speed in by ten times the step: 20 ms gives a weight of 0.2, and 100
        // ms or more replaces the old value. One uneven frame just before release therefore does
        // not decide the throw.
        if (dragging && inertia && dt > 0f && hasPrevious)
        {
            var measured = (content.anchoredPosition - previousPosition) / dt;
            velocityValue = Vector2.Lerp(velocityValue, measured, MathF.Min(1f, dt * 10f));
        }
        previousPosition = content.anchoredPosition;
        hasPrevious = true;
        SyncScrollbars();
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        var current = content.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }
        if (!vertical)
        {
            position.Y = current.Y;
        }
        // Listeners hear real changes only, and are called after the move so that they receive the
        // new normalized position.
        if (position != current)
        {
            content.anchoredPosition = position;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// Turns an overshoot into a damped one with the same sign, which grows ever more slowly
    /// towards the view size. In a view of 200, a pull of 50 past the edge shows as about 24.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize)) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>The content's bounds in the viewport's space, widened to the view where it is smaller.</summary>
    private Rect ContentBounds()
    {
        if (content is null)
        {
            return default;
        }
        var view = ViewRect;
        // Goes from content space to layout space and back into the viewport's space; a viewport
        // that cannot be inverted leaves layout coordinates.
        var toView = content.LocalToLayout * (Matrix3x2.Invert(view.LocalToLayout, out var inv) ? inv : Matrix3x2.Identity);
        var r = content.rect;
        var a = Vector2.Transform(r.min, toView);
        var b = Vector2.Transform(r.max, toView);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var viewRect = view.rect;
        for (var axis = 0; axis < 2; axis++)
        {
            var size = axis == 0 ? max.X - min.X : max.Y - min.Y;
            var viewSize = axis == 0 ? viewRect.width : viewRect.height;
            if (size >= viewSize)
            {
                continue;
            }
            // The pivot decides where small content rests. Content 60 high in a view of 100 with
            // pivot y 1 grows 40 downwards, so it stays at the top.
            var pivot = axis == 0 ? content.pivot.X : content.pivot.Y;
            var grow = viewSize - size;
            if (axis == 0)
            {
                min.X -= grow * pivot;
                max.X += grow * (1f - pivot);
            }
            else
            {
                min.Y -= grow * pivot;
                max.Y += grow * (1f - pivot);
            }
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Returns the correction that closes any gap at an edge after moving the content by delta.
    /// With a view from 0 to 200 and content from 0 to 500, a delta of 30 leaves a gap on the left
    /// and gives -30. Bounds are at least as large as the view, so gaps on both sides of one axis
    /// do not occur together. Switched-off axes give zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null)
        {
            return Vector2.Zero;
        }
        var bounds = ContentBounds();
        var view = ViewRect.rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var min = bounds.xMin + delta.X;
            var max = bounds.xMax + delta.X;
            if (min > view.xMin)
            {
                offset.X = view.xMin - min;
            }
            else if (max < view.xMax)
            {
                offset.X = view.xMax - max;
            }
        }
        if (vertical)
        {
            var min = bounds.yMin + delta.Y;
            var max = bounds.yMax + delta.Y;
            if (max < view.yMax)
            {
                offset.Y = view.yMax - max;
            }
            else if (min > view.yMin)
            {
                offset.Y = view.yMin - min;
            }
        }
        return offset;
    }

    /// <summary>
    /// Gives 0 when the left or bottom edges meet and 1 when the right or top edges do, so a
    /// vertical list at its top reads 1. An elastic pull can take it outside that range. Content
    /// with no room to scroll gives 0, which also avoids dividing by zero.
    /// </summary>
    private float NormalizedPosition(int axis)
    {
        if (content is null)
        {
            return 0f;
        }
        var bounds = ContentBounds();
        var view = ViewRect.rect;
        var free = axis == 0 ? bounds.width - view.width : bounds.height - view.height;
        if (free <= 0f)
        {
            return 0f;
        }
        return axis == 0 ? (view.xMin - bounds.xMin) / free : (view.yMin - bounds.yMin) / free;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
        {
            return;
        }
        var bounds = ContentBounds();
        var view = ViewRect.rect;
        var free = axis == 0 ? bounds.width - view.width : bounds.height - view.height;
        // Inverse of NormalizedPosition: with a view from 0 to 200 and content 500 wide, 0.5 puts
        // the content's left edge at -150. The value is not clamped.
        var wantedMin = (axis == 0 ? view.xMin : view.yMin) - (value * free);
        var shift = wantedMin - (axis == 0 ? bounds.xMin : bounds.yMin);
        // Tiny shifts return early and so leave a running glide or spring untouched.
        if (MathF.Abs(shift) < 0.01f)
        {
            return;
        }
        var p = content.anchoredPosition;
        // Written directly, not through SetContentPosition, so onValueChanged is not raised here
        // and the axis switches are not consulted.
        content.anchoredPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
        velocityValue = Vector2.Zero;
    }

    private void SyncScrollbars()
    {
        var bounds = ContentBounds();
        var view = ViewRect.rect;
        if (horizontalScrollbar is not null && EngineObject.IsAlive(horizontalScrollbar))
        {
            // The handle covers the visible share: a view of 200 over content of 500 gives 0.4.
            horizontalScrollbar.size = bounds.width > 0f ? Mathf.Clamp01(view.width / bounds.width) : 1f;
            // A notifying write would come back through the bar's listener into
            // SetNormalizedPosition, which can move the content and stop its velocity.
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar is not null && EngineObject.IsAlive(verticalScrollbar))
        {
            verticalScrollbar.size = bounds.height > 0f ? Mathf.Clamp01(view.height / bounds.height) : 1f;
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }
}
