using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tween;

/// <summary>
/// Advances the run's tweens once per frame, after routines, on game time (stands still at
/// time scale 0) unless a tween asks for real time. A tween begins in the frame after it was
/// made, from the value its property has then.
/// </summary>
internal sealed class TweenSystem : IEngineSystem
{
    public int Order => SystemOrder.Tweens;

    private readonly List<TweenHandle> tweens = new();

    public int Count => tweens.Count;

    internal void Add(TweenHandle t) => tweens.Add(t);

    public int CountOn(EngineObject target)
    {
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            if (!tweens[i].IsDone && tweens[i].Target == target)
            {
                n++;
            }
        }
        return n;
    }

    public void CancelAll(EngineObject target)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Target == target)
            {
                tweens[i].IsDone = true;
            }
        }
    }

    void IEngineSystem.AfterRoutines()
    {
        var time = Runtime.Current.Time;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsDone || t.CreatedFrame == time.FrameCount)
            {
                continue;
            }
            if (!t.TargetAlive)
            {
                t.IsDone = true;
                continue;
            }
            Advance(t, t.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        tweens.RemoveAll(static t => t.IsDone);
    }

    private static void Advance(TweenHandle t, float dt)
    {
        if (t.DelayLeft > 0f)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0f)
            {
                return;
            }
            // The share of the frame beyond the delay already counts towards the tween.
            dt = -t.DelayLeft;
            t.DelayLeft = 0f;
        }
        if (!t.Begun)
        {
            t.Begun = true;
            t.From = t.Read();
        }
        t.Elapsed += dt;
        if (t.Duration <= 0f || t.Elapsed >= t.Duration)
        {
            t.Elapsed = t.Duration;
            t.Write(t.To);
            t.IsDone = true;
            Complete(t);
            return;
        }
        var k = Easing.Evaluate(t.Ease, t.Elapsed / t.Duration);
        t.Write(t.From + ((t.To - t.From) * k));
    }

    private static void Complete(TweenHandle t)
    {
        if (t.Completed is null)
        {
            return;
        }
        try
        {
            t.Completed();
        }
        catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
        {
            Log.Error($"tween completion failed: {e.GetType().Name}: {e.Message}");
            Debugger.Report(e);
        }
    }
}
