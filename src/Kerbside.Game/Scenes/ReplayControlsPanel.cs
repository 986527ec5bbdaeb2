/*
 * Builds the replay's on-screen controls in code and hands back the component that runs them. The
 * canvas object carries a ReplayControls component, and the parts it needs later (panel, status
 * text, timeline, fill, knob and speed marks) are stored in its fields as they are made. Buttons
 * reach the same component through method names passed as strings. The finished panel is left
 * inactive for the caller to receive.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Replay;
using static Kerbside.Game.Scenes.GameplayWidgets;

namespace Kerbside.Game.Scenes;

/// <summary>Builds the replay's controls: a strip along the bottom, over the HUD, hidden until a replay plays.</summary>
internal static class ReplayControlsPanel
{
    public static ReplayControls Build()
    {
        // Above every other canvas of the level, so that nothing of the run covers the controls.
        var canvas = Ui.Canvas(nameof(ReplayControls), sortingOrder: 50);
        var controls = canvas.gameObject.AddComponent<ReplayControls>();
        var c = canvas.transform;
        var panel = At(c, "Panel", Anchors.Bottom, new Vector2(0f, 16f), new Vector2(1860f, 236f));
        Picture(panel, SpriteId.RoundedPanel, PanelColor);
        var p = panel.transform;
        controls.panel = panel;
        controls.status = Label(At(p, "Status", Anchors.TopLeft, new Vector2(40f, -14f), new Vector2(1040f, 60f)), "", 40, Ink, TextAnchor.MiddleLeft, bold: true);

        var track = At(p, "Timeline", Anchors.Top, new Vector2(0f, -92f), new Vector2(1780f, 40f));
        Picture(track, SpriteId.RoundedPanel, new Color(0.35f, 0.38f, 0.43f));
        controls.timeline = (RectTransform)track.transform;
        // Starts empty and stretches over the whole track, so its fill amount alone shows
        // progress. It ignores the pointer, as the knob does, leaving presses to the track
        // beneath.
        var fill = Ui.FilledImage(track.transform, "Played", SpriteId.RoundedPanel, Calm, Vector2.Zero, FillMethod.Horizontal, fill: 0f);
        fill.rectTransform.Stretch();
        fill.raycastTarget = false;
        controls.timelineFill = fill;
        // Anchored to the track's left edge at half height, so an x offset of 0 is the start of
        // the timeline.
        var knob = At(track.transform, "Knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        Picture(knob, SpriteId.Ring, Ink, catchesPointer: false);
        controls.knob = (RectTransform)knob.transform;

        var y = 22f;
        Button(p, nameof(ReplayControls.TogglePause), Anchors.BottomLeft, new Vector2(40f, y), new Vector2(240f, 84f), SpriteId.None, Calm, "PAUSE", controls, nameof(ReplayControls.TogglePause));
        // Each name serves as both the button's object name and its bound method; captions must
        // keep the same order and length.
        var speeds = new[] { nameof(ReplayControls.Speed1), nameof(ReplayControls.Speed2), nameof(ReplayControls.Speed4) };
        var captions = new[] { "1x", "2x", "4x" };
        controls.speedMarks = new Image[speeds.Length];
        for (var i = 0; i < speeds.Length; i++)
        {
            // Buttons start at x 320, 490 and 660; a 170 step with 150 width leaves gaps of 20.
            var b = Button(p, speeds[i], Anchors.BottomLeft, new Vector2(320f + (i * 170f), y), new Vector2(150f, 84f), SpriteId.None, PanelColor, captions[i], controls, speeds[i]);
            // The chosen speed is underlined.
            controls.speedMarks[i] = Picture(At(b.transform, "Chosen", Anchors.Bottom, new Vector2(0f, 6f), new Vector2(110f, 8f)), SpriteId.RoundedPanel, Accent, catchesPointer: false);
        }
        Button(p, nameof(ReplayControls.NextCamera), Anchors.BottomLeft, new Vector2(870f, y), new Vector2(280f, 84f), SpriteId.None, PanelColor, "CAMERA", controls, nameof(ReplayControls.NextCamera));
        Button(p, nameof(ReplayControls.EndReplay), Anchors.BottomRight, new Vector2(-40f, y), new Vector2(240f, 84f), SpriteId.None, Go, "END", controls, nameof(ReplayControls.EndReplay));
        Label(At(p, "Help", Anchors.TopRight, new Vector2(-40f, -14f), new Vector2(700f, 60f)),
            "SPACE PAUSE  1 2 4 SPEED  C CAMERA  LEFT RIGHT 5 S  ESC END", 22, new Color(0.78f, 0.8f, 0.84f), TextAnchor.MiddleRight);
        // Hides only the panel: the component sits on the canvas object, which stays active.
        panel.SetActive(false);
        return controls;
    }
}
