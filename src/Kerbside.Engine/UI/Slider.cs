using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A slider: a value between a minimum and a maximum shown by a fill and a handle; pressing
/// or dragging along it sets the value, and every change of value is announced.
/// </summary>
public sealed class Slider : DraggedValue
{
    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? fillRect;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    public float value
    {
        get => wholeNumbers ? MathF.Round(Current) : Current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    protected override float Constrain(float input)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected internal override void Start()
    {
        base.Start();
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public override void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = direction.Axis();
        var reversed = direction.IsReversed();
        if (fillRect is not null && EngineObject.IsAlive(fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed)
            {
                min = Set(min, axis, 1f - n);
            }
            else
            {
                max = Set(max, axis, n);
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && EngineObject.IsAlive(handleRect))
        {
            var at = reversed ? 1f - n : n;
            handleRect.anchorMin = Set(Vector2.Zero, axis, at);
            handleRect.anchorMax = Set(Vector2.One, axis, at);
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };

    protected override void SetFromPointer(Vector2 screen)
    {
        var track = (handleRect?.parent ?? fillRect?.parent ?? transform) as RectTransform;
        if (track is null || track.ScreenToLocal(screen) is not { } local)
        {
            return;
        }
        var r = track.rect;
        var axis = direction.Axis();
        var pos = (axis == 0 ? local.X : local.Y) - (axis == 0 ? GrabOffset.X : GrabOffset.Y);
        var lo = axis == 0 ? r.xMin : r.yMin;
        var len = axis == 0 ? r.width : r.height;
        if (len <= 0f)
        {
            return;
        }
        var n = Mathf.Clamp01((pos - lo) / len);
        normalizedValue = direction.IsReversed() ? 1f - n : n;
    }
}
