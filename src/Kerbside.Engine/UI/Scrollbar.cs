using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A scroll bar: a handle that covers <see cref="size"/> of the track and sits at
/// <see cref="value"/> (0 to 1) along it. Dragging the handle, or pressing the track,
/// moves it; every change of value is announced.
/// </summary>
public sealed class Scrollbar : DraggedValue
{
    /// <summary>Share of the track the handle covers, 0 to 1.</summary>
    public float size = 0.2f;

    /// <summary>0 for a continuous value; otherwise the number of positions it snaps to.</summary>
    public int numberOfSteps;

    public float value
    {
        get => Snap(Current);
        set => Set(value, notify: true);
    }

    private float Snap(float v)
    {
        if (numberOfSteps > 1)
        {
            v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        }
        return v;
    }

    protected override float Constrain(float input) => Snap(float.IsNaN(input) ? 0f : Mathf.Clamp01(input));

    /// <summary>Places the handle for the current value and size.</summary>
    public override void UpdateVisuals()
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

    protected override void SetFromPointer(Vector2 screen)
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
        var centre = (axis == 0 ? local.X - GrabOffset.X : local.Y - GrabOffset.Y) - (axis == 0 ? r.xMin : r.yMin);
        var n = Mathf.Clamp01((centre - (len * Mathf.Clamp01(size) / 2f)) / free);
        value = direction.IsReversed() ? 1f - n : n;
    }
}
