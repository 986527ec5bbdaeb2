/*
 * Runs tweens on a real UI element inside a started Host, advancing it frame by frame. Each test
 * gets its element from Start, creates tweens through Tweener and steps the host, and disposes the
 * host at the end. The numbers rest on 60 steps making one second of game time.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Tween;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.Tween;

[Collection("run")]
public class TweenTests
{
    private static (Host Host, RectTransform Element) Start()
    {
        var host = Host.Start(UiModule.Install);
        var canvas = Ui.Canvas("Canvas");
        return (host, Ui.Element("Panel", canvas.transform));
    }

    [Fact]
    public void A_move_reaches_its_target_on_game_time_and_stands_still_at_time_scale_0()
    {
        var (host, rt) = Start();
        using var _ = host;
        rt.anchoredPosition3D = new Vector3(-500, 0, 0);
        var done = 0;
        var t = Tweener.MoveAnchored(rt, new Vector3(500, 100, 5), 1f, EaseType.Linear).OnComplete(() => done++);

        // Half of a one-second move from -500 to 500 is 30 steps, which puts X at 0.
        host.Step(30);
        Assert.Equal(0f, rt.anchoredPosition.X, 1);
        Time.timeScale = 0f;
        host.Step(120);
        Assert.Equal(0f, rt.anchoredPosition.X, 1);
        Assert.False(t.IsDone);
        Time.timeScale = 1f;
        // The 30 steps that remain plus one spare, so that rounding in the summed frame times
        // cannot leave the tween just short of its end.
        host.Step(31);
        Assert.True(t.IsDone);
        Assert.Equal(new Vector3(500, 100, 5), rt.anchoredPosition3D);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_on_one_element_run_side_by_side_and_a_new_one_cancels_none()
    {
        var (host, rt) = Start();
        using var _ = host;
        rt.localScale = Vector3.Zero;
        var grow = Tweener.Scale(rt, Vector3.One, 0.5f, EaseType.EaseOutBack);
        var slide = Tweener.MoveAnchored(rt, new Vector3(0, 300, 0), 2f, EaseType.EaseInOutQuad);
        host.Step(15);
        var back = Tweener.MoveAnchored(rt, Vector3.Zero, 0.25f, EaseType.Linear).SetDelay(0.5f);
        // A tween still waiting out its delay is counted too.
        Assert.Equal(3, Tweener.CountOn(rt));

        // 35 steps in all: past the 30 that grow needs, while slide needs 120 and back ends around
        // step 60.
        host.Step(20);
        Assert.True(grow.IsDone);
        Assert.Equal(Vector3.One, rt.localScale);

        // While both moves run the later-started one writes last.
        Assert.True(host.StepUntil(() => back.IsDone, 60));
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        Assert.False(slide.IsDone);

        Assert.True(host.StepUntil(() => slide.IsDone, 120));
        Assert.Equal(new Vector2(0, 300), rt.anchoredPosition);
    }

    [Fact]
    public void A_tween_of_a_destroyed_element_ends_quietly_and_real_time_tweens_run_while_paused()
    {
        var (host, rt) = Start();
        using var _ = host;
        var t = Tweener.Scale(rt, new Vector3(2, 2, 2), 1f);
        // The tween must notice that its target is gone and finish instead of writing to it.
        EngineObject.Destroy(rt.gameObject);
        host.Step(2);
        Assert.True(t.IsDone);

        var seen = new List<float>();
        Time.timeScale = 0f;
        Tweener.Value(0f, 10f, 0.5f, EaseType.Linear, seen.Add).SetIgnoreTimeScale(true);
        host.Step(31);
        // The last callback delivers the exact end value, even though game time stands still.
        Assert.Equal(10f, seen[^1]);
        Assert.True(seen.Count >= 30);
    }
}
