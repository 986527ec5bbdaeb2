using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tween;

/// <summary>What a tween moves.</summary>
public enum TweenProperty
{
    AnchoredPosition,
    LocalPosition,
    Scale,
    Value,
}

/// <summary>
/// One running tween: a property of a target moved from its value when the tween begins to
/// a target value over a duration along an easing curve. Several may run on one element;
/// each writes its own property every frame, the later-started last.
/// </summary>
public sealed class TweenHandle
{
    internal TweenHandle(TweenProperty property, EngineObject? target, Vector3 to, float duration, EaseType ease)
    {
        Property = property;
        Target = target;
        To = to;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        CreatedFrame = Runtime.Current.Time.FrameCount;
    }

    public TweenProperty Property { get; }

    public EngineObject? Target { get; }

    public EaseType Ease { get; }

    public float Duration { get; }

    public Vector3 To { get; }

    public Vector3 From { get; internal set; }

    /// <summary>Seconds before the tween begins (on the same clock as the tween).</summary>
    public float Delay { get; private set; }

    /// <summary>When true the tween runs on real time instead of game time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    public bool IsDone { get; internal set; }

    /// <summary>Time share run so far, 0 to 1.</summary>
    public float Progress => Duration <= 0f ? (IsDone ? 1f : 0f) : Mathf.Clamp01(Elapsed / Duration);

    internal float Elapsed;
    internal float DelayLeft;
    internal bool Begun;
    internal int CreatedFrame;
    internal Action<float>? OnValue;
    internal Action? Completed;

    public TweenHandle SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        DelayLeft = Delay;
        return this;
    }

    public TweenHandle SetIgnoreTimeScale(bool value)
    {
        IgnoreTimeScale = value;
        return this;
    }

    public TweenHandle OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion is not announced.</summary>
    public void Cancel() => IsDone = true;

    internal bool TargetAlive => Property == TweenProperty.Value || EngineObject.IsAlive(Target);

    internal Vector3 Read() => Property switch
    {
        TweenProperty.AnchoredPosition => ((RectTransform)Target!).anchoredPosition3D,
        TweenProperty.LocalPosition => ((Transform)Target!).localPosition,
        TweenProperty.Scale => ((Transform)Target!).localScale,
        _ => From,
    };

    internal void Write(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.AnchoredPosition:
                ((RectTransform)Target!).anchoredPosition3D = v;
                break;
            case TweenProperty.LocalPosition:
                ((Transform)Target!).localPosition = v;
                break;
            case TweenProperty.Scale:
                ((Transform)Target!).localScale = v;
                break;
            default:
                OnValue?.Invoke(v.X);
                break;
        }
    }
}
