/*
 * Drives a FocusGroup with keys, gamepad buttons and pointer clicks and checks which control has
 * the focus, what is clicked and where the focus frame sits. Build lays out a small panel; Tap and
 * Hold queue input on a Pad, which wraps the fixture's pointer source and hands the changes over
 * when the host polls. Queued input has no effect until the fixture is stepped, so each check
 * follows at least one frame after the input it depends on.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

[Collection("run")]
public class FocusGroupTests
{
    /// <summary>
    /// Two columns: A1 A2 A3 on the left, B1 and a slider on the right, B1 level with A1 and
    /// the slider between A2 and A3; a group over all of them.
    /// </summary>
    private static (UiFixture Ui, FocusGroup Group, Dictionary<string, Button> Buttons, Slider Slider, List<string> Clicks) Build()
    {
        var ui = new UiFixture();
        var panel = Ui.Element("Panel", ui.Root).Size(1600, 900);
        var group = panel.gameObject.AddComponent<FocusGroup>();
        var clicks = new List<string>();
        var buttons = new Dictionary<string, Button>();
        void Add(string name, float x, float y)
        {
            // Each button records its own name when clicked, so the clicks list shows both which
            // buttons fired and in what order.
            var b = Ui.Button(panel, name, new Vector2(500, 100), name);
            b.RectOf().At(x, y);
            b.onClick.AddListener(() => clicks.Add(name));
            buttons[name] = b;
        }
        Add("A1", -400, 250);
        Add("A2", -400, 50);
        Add("A3", -400, -150);
        Add("B1", 400, 250);
        var slider = Ui.Slider(panel, "Volume", new Vector2(500, 40));
        // Y grows upwards, so -40 lies 90 below A2 and 110 above A3. A2 is therefore the nearer
        // neighbour, and B1 is 200 away from it in height.
        slider.RectOf().At(400, -40);
        slider.value = 0.5f;
        // Lets the group settle on its first focus before a test looks at it.
        ui.Step(2);
        return (ui, group, buttons, slider, clicks);
    }

    /// <summary>Keys and gamepad buttons for the next frame, delivered as a device would, after the frame's edges are cleared.</summary>
    private sealed class Pad(IInputSource pointer) : IInputSource
    {
        /// <summary>
        /// Changes wait here because applying them at once would put them before the frame's edges
        /// are cleared, and the press would be lost.
        /// </summary>
        private readonly Queue<Action<InputState>> pending = new();

        public void Next(Action<InputState> change) => pending.Enqueue(change);

        public void Poll(InputState state)
        {
            // The wrapped source is polled first, so pointer clicks go on working once keys are in
            // use.
            pointer.Poll(state);
            while (pending.Count > 0)
            {
                pending.Dequeue()(state);
            }
        }
    }

    private static Pad Keys(UiFixture ui)
    {
        // Installs the Pad on first use and returns the same one afterwards; a new one each time
        // would wrap afresh and drop changes still queued.
        if (ui.Host.Input is not Pad pad)
        {
            pad = new Pad(ui.Input);
            ui.Host.Input = pad;
        }
        return pad;
    }

    private static void Tap(UiFixture ui, Key key)
    {
        // Down and up fall in separate frames, so the group sees a full press and the next tap of
        // the same key counts as a new one.
        Keys(ui).Next(s => s.Apply(new InputEvent(InputEventKind.KeyDown, key)));
        ui.Step();
        Keys(ui).Next(s => s.Apply(new InputEvent(InputEventKind.KeyUp, key)));
        ui.Step();
    }

    /// <summary>
    /// Only queues the change; the caller has to step the fixture for it to arrive.
    /// </summary>
    private static void Hold(UiFixture ui, GamepadButton button, bool down) => Keys(ui).Next(s => s.SetGamepadButton(button, down));

    [Fact]
    public void ArrowsMoveTheFocusByGeometryAndEnterClicks()
    {
        var (ui, group, b, slider, clicks) = Build();
        using var _ = ui;
        // Nothing chosen: the top-left control.
        Assert.Same(b["A1"], group.Focused);

        Tap(ui, Key.Down);
        Assert.Same(b["A2"], group.Focused);
        Tap(ui, Key.Right);
        Assert.Same(slider, group.Focused);
        // Left and right move a focused slider rather than the focus.
        Tap(ui, Key.Right);
        // One key press moves the slider by 0.05: 0.5 to 0.55 here, then two presses back to 0.45.
        Assert.Equal(0.55f, slider.value, 3);
        Tap(ui, Key.Left);
        Tap(ui, Key.Left);
        Assert.Equal(0.45f, slider.value, 3);
        Assert.Same(slider, group.Focused);
        Tap(ui, Key.Up);
        Assert.Same(b["B1"], group.Focused);
        Tap(ui, Key.Left);
        Assert.Same(b["A1"], group.Focused);
        // Nothing further up: the focus stays.
        Tap(ui, Key.Up);
        Assert.Same(b["A1"], group.Focused);

        Tap(ui, Key.Enter);
        Assert.Equal(["A1"], clicks);
        Tap(ui, Key.Down);
        Tap(ui, Key.Down);
        Assert.Same(b["A3"], group.Focused);
        Tap(ui, Key.Enter);
        Assert.Equal(["A1", "A3"], clicks);
    }

    /// <summary>A page of a scrolling view that is out of sight: its controls are skipped until it scrolls in.</summary>
    [Fact]
    public void AControlScrolledOutOfItsViewTakesNoFocus()
    {
        using var ui = new UiFixture();
        var panel = Ui.Element("Panel", ui.Root).Size(1600, 900);
        var group = panel.gameObject.AddComponent<FocusGroup>();
        var view = Ui.ScrollView(panel, "Pages", new Vector2(600, 200), horizontal: true, vertical: false);
        view.RectOf().At(-300, 0);
        view.movementType = MovementType.Unrestricted;
        var content = view.content!;
        content.sizeDelta = new Vector2(1200, 200);
        Button Add(RectTransform parent, string name, float x)
        {
            var b = Ui.Button(parent, name, new Vector2(200, 100), name);
            b.RectOf().At(x, 0);
            return b;
        }
        var shown = Add(content, "Shown", -300);
        var hidden = Add(content, "Hidden", 300);
        var beside = Add(panel, "Beside", 500);
        // Names the starting control outright, so the test does not depend on which one the group
        // would pick by position.
        group.firstSelected = shown;
        ui.Step(2);
        Assert.Same(shown, group.Focused);

        Tap(ui, Key.Right);
        Assert.Same(beside, group.Focused);
        Tap(ui, Key.Left);
        Assert.Same(shown, group.Focused);

        // The two buttons are 600 apart, so this shift puts Hidden exactly where Shown was and
        // moves Shown out of the view.
        content.anchoredPosition -= new Vector2(600, 0);
        ui.Step(2);
        // Going to the outside button and back makes the group search again by position; the way
        // left now ends on Hidden.
        Tap(ui, Key.Right);
        Tap(ui, Key.Left);
        Assert.Same(hidden, group.Focused);
    }

    [Fact]
    public void TheDPadAndTheSouthButtonDoTheSameAndAHeldDirectionRepeats()
    {
        var (ui, group, b, slider, clicks) = Build();
        using var _ = ui;
        void Button(GamepadButton button)
        {
            Hold(ui, button, true);
            ui.Step();
            Hold(ui, button, false);
            ui.Step();
        }
        Button(GamepadButton.DPadRight);
        Assert.Same(b["B1"], group.Focused);
        Button(GamepadButton.DPadDown);
        Assert.Same(slider, group.Focused);
        Button(GamepadButton.South);
        // A slider has nothing to click, so the south button leaves the list empty.
        Assert.Empty(clicks);
        Button(GamepadButton.DPadLeft);
        Assert.Equal(0.45f, slider.value, 3);

        // Held for a second: one move, then repeats after 0.4 s every 0.1 s (about seven).
        Hold(ui, GamepadButton.DPadRight, true);
        ui.Step(60);
        Hold(ui, GamepadButton.DPadRight, false);
        // From 0.45, one move and about seven repeats of 0.05 give roughly 0.85; the range allows
        // one step either way. The release queued above arrives only with the next step.
        Assert.InRange(slider.value, 0.8f, 0.9f);
        ui.Step();
        Button(GamepadButton.DPadUp);
        Button(GamepadButton.South);
        Assert.Equal(["B1"], clicks);
    }

    [Fact]
    public void TheFrameSitsOverTheFocusedControlAPressMovesTheFocusAndACoverStopsTheKeys()
    {
        var (ui, group, b, _, clicks) = Build();
        using var _u = ui;
        var frame = ScenePaths.FindAll("Panel/FocusFrame", activeOnly: true).Single().transform as RectTransform;
        Assert.NotNull(frame);
        // The frame must be the panel's last child, because later siblings are drawn over earlier
        // ones.
        Assert.Equal(frame.parent!.childCount - 1, frame.GetSiblingIndex());
        AssertAround(frame, b["A1"]);

        ui.Click(b["A3"].RectOf().ScreenRect.center);
        Assert.Same(b["A3"], group.Focused);
        Assert.Equal(["A3"], clicks);
        // The focus moves with the click, but the frame is given another step to follow it.
        ui.Step();
        AssertAround(frame, b["A3"]);

        // A pop-up over the panel takes the keys away from it.
        var cover = Ui.Panel(ui.Root, "Cover", new Color(0, 0, 0, 0.5f));
        // The cover has to be a raycast target to count as lying in front of the panel.
        cover.raycastTarget = true;
        ui.Step();
        Tap(ui, Key.Up);
        Tap(ui, Key.Enter);
        Assert.Same(b["A3"], group.Focused);
        Assert.Equal(["A3"], clicks);
        cover.gameObject.SetActive(false);
        // With the cover gone the same key works again, and from A3, since the focus was kept
        // meanwhile.
        Tap(ui, Key.Up);
        Assert.Same(b["A2"], group.Focused);

        // A control that goes away hands the focus on; a hidden group shows no frame.
        b["A2"].gameObject.SetActive(false);
        ui.Step();
        Assert.Same(b["A1"], group.Focused);
        group.gameObject.SetActive(false);
        // activeSelf is the frame's own flag, which a hidden parent does not change, so the group
        // must switch the frame off itself, and without waiting for a step.
        Assert.False(frame.gameObject.activeSelf);
    }

    [Fact]
    public void AFrameForKeysOnlyWaitsForAKeyAndAPointerPressHidesItAgain()
    {
        var (ui, group, b, _, _) = Build();
        using var _u = ui;
        group.frameAfterKeysOnly = true;
        ui.Step();
        bool FrameShown() => ScenePaths.FindAll("Panel/FocusFrame", activeOnly: true).Count == 1;
        Assert.False(FrameShown());
        // The first key only brings up the frame and leaves the focus on A1, so the player sees
        // where it is; the second one moves it.
        Tap(ui, Key.Down);
        Assert.True(FrameShown());
        Assert.Same(b["A1"], group.Focused);
        Tap(ui, Key.Down);
        Assert.Same(b["A2"], group.Focused);
        // The press still moves the focus to B1, although the frame goes away.
        ui.Click(b["B1"].RectOf().ScreenRect.center);
        Assert.Same(b["B1"], group.Focused);
        ui.Step();
        Assert.False(FrameShown());
    }

    private static void AssertAround(RectTransform frame, Selectable control)
    {
        var f = frame.ScreenRect;
        var c = control.rectTransform.ScreenRect;
        // The frame must lie strictly outside the control on all four sides; the width check then
        // keeps it close, with 2 to 30 units extra for both sides together.
        Assert.True(f.xMin < c.xMin && f.yMin < c.yMin && f.xMax > c.xMax && f.yMax > c.yMax, $"frame {f} around {c}");
        Assert.InRange(f.width - c.width, 2f, 30f);
    }
}
