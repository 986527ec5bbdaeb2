/*
 * Drives pointer events through the interface and checks which widget receives them: clicks,
 * drags, scrolling, sliders and scroll bars. UiFixture queues each event and steps one frame, so a
 * click takes two frames and a drag takes one for the press, one per move and one for the release.
 * Handlers append to lists, which lets a test compare the exact order and number of callbacks.
 * Screen y grows downwards, so an upward drag has a negative y but raises a content's
 * anchoredPosition.Y.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

[Collection("run")]
public class RoutingTests
{
    /// <summary>Records the drag callbacks it hears, as the level pager will.</summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Holds the calls in arrival order; drag entries carry the movement since the previous
        /// event, rounded to whole pixels, so a test can check each step.
        /// </summary>
        public readonly List<string> Calls = new();

        public void OnBeginDrag(PointerEventData eventData) => Calls.Add("begin");

        public void OnDrag(PointerEventData eventData) => Calls.Add($"drag {eventData.delta.X:0},{eventData.delta.Y:0}");

        public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
    }

    /// <summary>
    /// The button logs its own name, so one shared list shows both which button fired and in what
    /// order.
    /// </summary>
    private static Button CountingButton(Transform parent, string name, Vector2 size, List<string> log)
    {
        var b = Ui.Button(parent, name, size, name);
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void Clicks_reach_the_topmost_widget_and_skip_inactive_covers()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var below = CountingButton(ui.Root, "Below", new Vector2(400, 200), clicks);
        var overlay = Ui.Element("Overlay", ui.Root);
        overlay.Stretch();
        var cover = Ui.Panel(overlay, "Cover", new Color(0, 0, 0, 0.5f));
        var centre = UiFixture.CentreOf(below);

        ui.Click(centre);
        // The cover is half transparent and has no click handler, yet it still catches the pointer
        // and keeps the click from the button below.
        Assert.Empty(clicks);
        Assert.Equal(cover.gameObject, ui.System.Raycast(centre));

        overlay.gameObject.SetActive(false);
        ui.Click(centre);
        Assert.Equal(["Below"], clicks);

        // A later sibling button drawn over the first takes the click alone.
        CountingButton(ui.Root, "Above", new Vector2(100, 100), clicks);
        ui.Click(centre);
        Assert.Equal(["Below", "Above"], clicks);
        // Labels do not catch the pointer: a click on a button's text presses the button.
        Assert.Equal("Above", ui.System.Raycast(centre)!.name);
    }

    [Fact]
    public void Release_off_the_widget_or_on_a_non_interactable_one_does_not_click()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var b = CountingButton(ui.Root, "Go", new Vector2(200, 100), clicks);
        var centre = UiFixture.CentreOf(b);

        ui.Press(centre);
        Assert.Equal("Pressed", b.State);
        // The button is 100 high, so its edge is 50 from the centre and a release 300 lower is
        // well outside. The press is dropped without a click, and the state returns to Normal.
        ui.Release(centre + new Vector2(0, 300));
        Assert.Empty(clicks);
        Assert.Equal("Normal", b.State);

        b.interactable = false;
        ui.Click(centre);
        Assert.Empty(clicks);
        Assert.Equal("Disabled", b.State);
        Assert.Equal(b.disabledColor, ui.System.DrawList().Single(i => i.Name == "Go").Color);

        b.interactable = true;
        var group = ui.Root.gameObject.AddComponent<CanvasGroup>();
        // A group on an ancestor blocks the click although the button's own interactable flag is
        // true again; both must allow it.
        group.interactable = false;
        ui.Click(centre);
        Assert.Empty(clicks);

        group.interactable = true;
        ui.Click(centre);
        Assert.Equal(["Go"], clicks);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_does_not_press_it()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var view = Ui.ScrollView(ui.Root, "Pages", new Vector2(1200, 600), horizontal: true, vertical: false);
        // Unrestricted movement without inertia leaves the content exactly where the drag put it,
        // so the test can expect -300 with no clamping or drift.
        view.movementType = MovementType.Unrestricted;
        view.inertia = false;
        // The probe sits on the scroll view, not on the button, so it also shows that a drag begun
        // on a child reaches the handlers of its parent.
        var probe = view.gameObject.AddComponent<DragProbe>();
        var level = CountingButton(view.content!, "Level01", new Vector2(200, 200), clicks);
        level.RectOf().Anchor(Anchors.TopLeft).At(100, -100);
        var start = UiFixture.CentreOf(level);

        // A press that stays under the drag threshold is still a click.
        ui.Press(start);
        ui.Input.Add(InputEventKind.PointerMove, start + new Vector2(4, 0));
        ui.Step();
        ui.Release(start + new Vector2(4, 0));
        Assert.Equal(["Level01"], clicks);
        Assert.Empty(probe.Calls);
        clicks.Clear();

        // Each step moves 100 px, well beyond the drag threshold, so the press on the button turns
        // into a drag and its click is given up.
        ui.Drag(start, new Vector2(-300, 0), steps: 3);

        Assert.Empty(clicks);
        // Scrolled out of the viewport, the button no longer catches the pointer.
        Assert.NotEqual(level.gameObject, ui.System.Raycast(start));
        Assert.Equal(-300f, view.content!.anchoredPosition.X, 3);
        Assert.Equal(0f, view.content.anchoredPosition.Y, 3);
        Assert.Equal(["begin", "drag -100,0", "drag -100,0", "drag -100,0", "end"], probe.Calls);
        Assert.Equal("Normal", level.State);

    }

    [Fact]
    public void One_element_holds_the_pointer_for_the_whole_drag()
    {
        using var ui = new UiFixture();
        var left = Ui.Panel(ui.Root, "Left", Color.White);
        left.RectOf().Anchor(Vector2.Zero, new Vector2(0.5f, 1f));
        var probe = left.gameObject.AddComponent<DragProbe>();
        var right = Ui.Panel(ui.Root, "Right", Color.White);
        right.RectOf().Anchor(new Vector2(0.5f, 0f), Vector2.One);
        var other = right.gameObject.AddComponent<DragProbe>();

        // The moves land at x = 1000 and 1600, both past the boundary at 960. The left panel must
        // still hear them, and the right one must hear nothing, not even the end.
        ui.Drag(new Vector2(400, 500), new Vector2(1200, 0), steps: 2);

        Assert.Equal(["begin", "drag 600,0", "drag 600,0", "end"], probe.Calls);
        Assert.Empty(other.Calls);
    }

    [Fact]
    public void A_scroll_view_keeps_moving_with_inertia_after_release_and_slows_down()
    {
        using var ui = new UiFixture();
        var view = Ui.ScrollView(ui.Root, "List", new Vector2(600, 600), horizontal: false, vertical: true);
        view.movementType = MovementType.Unrestricted;
        view.content!.sizeDelta = new Vector2(600, 3000);
        var at = UiFixture.CentreOf(view);

        ui.Drag(at, new Vector2(0, -200), steps: 4);
        var released = view.content.anchoredPosition.Y;
        // The drag moves 50 px per frame, and the release must keep that motion as velocity
        // instead of clearing it.
        Assert.True(view.velocity.Y > 100f, $"velocity {view.velocity.Y}");
        var v0 = view.velocity.Y;

        ui.Step(10);
        var later = view.content.anchoredPosition.Y;
        Assert.True(later > released + 10f, $"{released} -> {later}");
        Assert.True(view.velocity.Y < v0);

        ui.Step(600);
        // This is an exact comparison: the velocity has to reach zero and not just shrink towards
        // it, or the content would keep creeping in the last check.
        Assert.Equal(0f, view.velocity.Y);
        var rest = view.content.anchoredPosition.Y;
        ui.Step(10);
        Assert.Equal(rest, view.content.anchoredPosition.Y);
    }

    [Fact]
    public void Clamped_scroll_view_stops_at_its_edges()
    {
        using var ui = new UiFixture();
        var view = Ui.ScrollView(ui.Root, "List", new Vector2(600, 600), horizontal: false, vertical: true);
        view.movementType = MovementType.Clamped;
        view.content!.sizeDelta = new Vector2(600, 1000);
        var at = UiFixture.CentreOf(view);

        // Dragging up past the end of the content (y down on screen, so up is negative).
        ui.Drag(at, new Vector2(0, -900), steps: 3);
        // The extra frames give any remaining velocity time to push the content past its limit.
        ui.Step(120);

        // The content can travel 1000 - 600 = 400, so the 900 px drag is cut off there. The
        // normalized position is then 0, which marks the bottom end.
        Assert.Equal(400f, view.content.anchoredPosition.Y, 2);
        Assert.Equal(1f, 1f - view.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_announces_each_change()
    {
        using var ui = new UiFixture();
        var slider = Ui.Slider(ui.Root, "Volume", new Vector2(1000, 40));
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        var r = slider.RectOf().ScreenRect;

        ui.Click(new Vector2(r.x + 250, r.center.Y));
        Assert.Equal(0.25f, slider.value, 3);
        Assert.Equal(0.25f, slider.fillRect!.anchorMax.X, 3);

        // The press lands where the value is already 0.25, so it announces nothing; the two moves
        // reach 500 and 750 of 1000 and announce 0.5 and 0.75.
        ui.Drag(new Vector2(r.x + 250, r.center.Y), new Vector2(500, 0), steps: 2);
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, slider.handleRect!.anchorMin.X, 3);
        Assert.Equal([0.25f, 0.5f, 0.75f], seen.Select(v => MathF.Round(v, 3)));

        // Setting 3 is clamped to 1 and announced as the fourth entry, while SetValueWithoutNotify
        // adds none, so the count stays at 4.
        slider.value = 3f;
        Assert.Equal(1f, slider.value);
        slider.SetValueWithoutNotify(0f);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_scroll_bar_handle_follows_the_drag_and_announces_its_value()
    {
        using var ui = new UiFixture();
        var bar = Ui.Scrollbar(ui.Root, "gearSlider", new Vector2(100, 500), Direction.BottomToTop, handleSize: 0.2f);
        var values = new List<float>();
        bar.onValueChanged.AddListener(values.Add);
        var handle = UiFixture.CentreOf(bar.handleRect!);

        // The handle (100 high) may travel 400; dragging it up by 200 is half way.
        ui.Drag(handle, new Vector2(0, -200), steps: 4);

        Assert.Equal(0.5f, bar.value, 3);
        // The handle's lower anchor is the value times the free share of the bar: 0.5 * (1 - 0.2)
        // = 0.4.
        Assert.Equal(0.4f, bar.handleRect!.anchorMin.Y, 3);
        // Each 50 px move changes the value by 0.125 and is announced once; pressing and releasing
        // the handle add nothing.
        Assert.Equal(4, values.Count);
        bar.value = 2f;
        Assert.Equal(1f, bar.value);
    }
}
