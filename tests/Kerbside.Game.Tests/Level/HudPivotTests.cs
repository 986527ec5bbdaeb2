/*
 * Turns and enlarges each placed widget of the level 0 HUD and checks that its centre on screen
 * stays put, which fails where the pivot is off centre. Misplaced widgets are gathered first, so
 * one failure names them all.
 */
using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public sealed class HudPivotTests
{
    /// <summary>A needle, a wheel or a tween that turns or scales a HUD widget does so about its middle.</summary>
    [Fact]
    public void Every_placed_HUD_widget_turns_and_scales_about_its_centre()
    {
        using var run = new GameplayRun(0);
        var hud = run.Object("HUD").GetComponent<RectTransform>()!;
        var offCentre = new List<string>();
        var checkedCount = 0;
        foreach (var rt in hud.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            // Differing anchors stretch a widget with its parent, so sizeDelta is then no size of
            // its own.
            if (rt == hud || rt.anchorMin != rt.anchorMax || rt.sizeDelta.X <= 0f || rt.sizeDelta.Y <= 0f)
            {
                continue;
            }
            var before = rt.ScreenRect.center;
            var (turn, scale) = (rt.rotationZ, rt.localScale);
            rt.rotationZ = turn + 90f;
            rt.localScale = scale * 1.3f;
            var after = rt.ScreenRect.center;
            (rt.rotationZ, rt.localScale) = (turn, scale);
            checkedCount++;
            if (Vector2.Distance(before, after) > 0.5f)
            {
                offCentre.Add($"{rt.gameObject.name} moved from {before} to {after}");
            }
        }
        // Without this floor, a filter that skipped everything would pass with an empty list.
        Assert.True(checkedCount > 40, $"only {checkedCount} widgets checked");
        Assert.Empty(offCentre);
    }
}
