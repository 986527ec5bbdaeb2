using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tween;

/// <summary>Starts tweens of the current run. A new tween never cancels one already running.</summary>
public static class Tweener
{
    /// <summary>Moves a widget's anchored position (x, y and z) to <paramref name="to"/>.</summary>
    public static TweenHandle MoveAnchored(RectTransform target, Vector3 to, float duration, EaseType ease = EaseType.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TweenHandle(TweenProperty.AnchoredPosition, target, to, duration, ease));
    }

    /// <summary>Moves an object's local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(Transform target, Vector3 to, float duration, EaseType ease = EaseType.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TweenHandle(TweenProperty.LocalPosition, target, to, duration, ease));
    }

    /// <summary>Scales an object (a widget or any transform) to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(Transform target, Vector3 to, float duration, EaseType ease = EaseType.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TweenHandle(TweenProperty.Scale, target, to, duration, ease));
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onUpdate"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, EaseType ease, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var t = new TweenHandle(TweenProperty.Value, null, new Vector3(to, 0f, 0f), duration, ease)
        {
            From = new Vector3(from, 0f, 0f),
            OnValue = onUpdate,
        };
        return Add(t);
    }

    public static void CancelAll(EngineObject target) => Runtime.Current.GetSystem<TweenSystem>().CancelAll(target);

    public static int CountOn(EngineObject target) => Runtime.Current.GetSystem<TweenSystem>().CountOn(target);

    private static TweenHandle Add(TweenHandle t)
    {
        Runtime.Current.GetSystem<TweenSystem>().Add(t);
        return t;
    }
}
