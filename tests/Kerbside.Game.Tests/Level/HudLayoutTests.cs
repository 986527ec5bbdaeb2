/*
 * Checks that the widgets of the driving HUD keep clear of each other at five window sizes. The
 * running level's screen is resized and stepped so that the layout can follow, and then
 * AssertApart compares the screen rectangles pair by pair, once for the button scheme and once for
 * the wheel scheme.
 */
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public sealed class HudLayoutTests
{
    /// <summary>The widgets a driver sees at once; none may sit on another at any of these window shapes.</summary>
    private static readonly string[] DrivingHud =
    [
        "HUD/MinimapFrame", "HUD/RadarFrame", "HUD/RearView", "HUD/Timer", "HUD/OnPause", "HUD/OnSteerButton",
        "HUD/BayStatus", "vehicleControls/CycleView", "vehicleControls/Speedometer", "vehicleControls/Sensors",
        "vehicleControls/Accelerate", "vehicleControls/Brake", "Left", "Right", "gearSlider",
    ];

    /// <summary>The steering wheel stands where the left and right buttons do, in the other control scheme.</summary>
    private static readonly string[] WheelScheme = [.. DrivingHud.Except(["Left", "Right"]), "Wheel/SteeringWheel"];

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1280, 1024)]
    public void No_driving_widget_covers_another_from_16_9_to_5_4(int width, int height)
    {
        using var run = new GameplayRun(0);
        run.Host.Runtime.Screen.Resize(width, height);
        run.Host.Step(2);
        AssertApart(run, DrivingHud);
        AssertApart(run, WheelScheme);
    }

    private static void AssertApart(GameplayRun run, string[] widgets)
    {
        // Hidden widgets are measured too: the level is still on its briefing, and the two control
        // schemes are not shown together.
        var rects = widgets.Select(path => (path, rect: run.Object(path, activeOnly: false).GetComponent<RectTransform>()!.ScreenRect)).ToList();
        var overlaps = new List<string>();
        for (var a = 0; a < rects.Count; a++)
        {
            // Starting after a compares each pair once and no widget with itself: the 15 widgets
            // of the button scheme give 105 pairs.
            for (var b = a + 1; b < rects.Count; b++)
            {
                if (!rects[a].rect.Intersect(rects[b].rect).IsEmpty)
                {
                    overlaps.Add($"{rects[a].path} {rects[a].rect} overlaps {rects[b].path} {rects[b].rect}");
                }
            }
        }
        // Overlaps are gathered first, so that one failure names all of them with their
        // rectangles.
        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps));
    }
}
