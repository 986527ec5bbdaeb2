/*
 * Checks widget behaviour beyond layout and routing: click bindings and their copies, the contents
 * of the draw list, text wrapping, immediate labels and the driver that finds widgets by path.
 * Tests build a small hierarchy on a UiFixture, then inspect DrawList or ImmediateLabels, or click
 * at a point from CentreOf or the driver. Sibling order matters throughout, since later siblings
 * are drawn on top and catch the pointer first. Hidden objects are switched off with SetActive,
 * which takes them out of drawing and clicking.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

[Collection("run")]
public class WidgetTests
{
    private sealed class Menu : Behaviour
    {
        /// <summary>
        /// Public on purpose for the copy test: Instantiate carries public field values over, so a
        /// copy starts with the count reached by its template.
        /// </summary>
        public int Opened;

        public string? LastScreen;

        public void OpenMenu() => Opened++;

        public void OpenScreen(string name) => LastScreen = name;
    }

    private sealed class FrameLabel : Behaviour, IOnGui
    {
        public GuiStyle Style = new() { fontSize = 21, textColor = new Color(0f, 0f, 0.5f) };

        /// <summary>
        /// The width is read at drawing time, which is why the recorded rectangle is 1920 wide on
        /// the default fixture.
        /// </summary>
        public void OnGUI() => Gui.Label(new Rect(0, 0, Screen.width, 21), "16.7 ms (60 fps)", Style);
    }

    [Fact]
    public void Removing_all_listeners_keeps_scene_bindings_and_a_copy_binds_to_its_own_components()
    {
        using var ui = new UiFixture();
        var panel = Ui.Element("Panel", ui.Root);
        panel.Stretch();
        var menu = panel.gameObject.AddComponent<Menu>();
        var b = Ui.Button(panel, "OpenScreen_WeaponsScreen", new Vector2(300, 100), "Shop");
        b.onClick.AddPersistent(menu, nameof(Menu.OpenScreen), "WeaponsScreen");
        b.onClick.AddPersistent(menu, nameof(Menu.OpenMenu));
        var runtimeCalls = 0;
        b.onClick.AddListener(() => runtimeCalls++);

        // Only the listener added in code goes away; the two persistent bindings stay and both run
        // on the next click, one of them with its stored argument.
        b.onClick.RemoveAllListeners();
        ui.Click(UiFixture.CentreOf(b));

        Assert.Equal(0, runtimeCalls);
        Assert.Equal(1, menu.Opened);
        Assert.Equal("WeaponsScreen", menu.LastScreen);

        // Hiding the original first leaves the copy as the only one that can take the click. The
        // copy is made from an inactive object, so it has to be activated afterwards.
        panel.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(panel.gameObject, ui.Root);
        copy.SetActive(true);
        ui.Click(UiFixture.CentreOf(copy.GetComponentInChildren<Button>()!));
        // The copy starts from the template's public fields (Opened = 1) and counts its own click.
        Assert.Equal(2, copy.GetComponent<Menu>()!.Opened);
        // An unchanged count shows that the copied binding points to the Menu on the copy, not to
        // the one on the template.
        Assert.Equal(1, menu.Opened);
    }

    [Fact]
    public void The_draw_list_follows_the_hierarchy_with_tints_clips_fills_and_wrapped_text()
    {
        using var ui = new UiFixture(1280, 720);
        var back = Ui.Panel(ui.Root, "Back", new Color(0, 0, 0, 0.5f), SpriteId.RoundedPanel);
        var bar = Ui.FilledImage(back.transform, "LoadingBar", SpriteId.SliderFill, Color.Green, new Vector2(600, 40), FillMethod.Horizontal, 0.3f);
        var label = Ui.Text(back.transform, "Guide", "Park the car in the bay", 40, new Vector2(240, 200), TextAnchor.UpperCenter);
        var view = Ui.ScrollView(ui.Root, "View", new Vector2(300, 300), true, false);
        Ui.Image(view.content!, "Inside", TestSprites.Coin, Color.White, new Vector2(50, 50));
        var faded = ui.Root.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the root and fades what is below it, even widgets made earlier: the
        // panel's alpha becomes 0.5 * 0.5 = 0.25.
        faded.alpha = 0.5f;

        var items = ui.System.DrawList();

        Assert.Equal(["Back", "LoadingBar", "Guide", "View", "Inside"], items.Select(i => i.Name));
        Assert.Equal(0.25f, items[0].Color.A, 4);
        Assert.Equal(ImageType.Sliced, items[0].ImageType);
        Assert.Equal(0.3f, items[1].FillAmount, 4);
        // 600 x 40 units at scale 2/3 give 400 x 26.67 px; the tolerance absorbs float rounding in
        // the scale.
        Assert.Equal(new Vector2(400, 80f / 3f), items[1].Size, new ApproxVector(0.01f));
        // 240 layout units at 2/3 scale = 160 px; font 40 -> 26.7 px, 13.3 px a character: 12 fit on a line.
        Assert.Equal(["Park the car", "in the bay"], items[2].Lines!);
        Assert.Equal(40f * 2f / 3f, items[2].FontSize, 3);
        // The view clips its content but not itself. Its 300 units become 200 px around the centre
        // (640, 360), so the clip starts at (540, 260).
        Assert.False(items[3].HasClip);
        Assert.True(items[4].HasClip);
        Assert.Equal(new Rect(540, 260, 200, 200), items[4].Clip);

        var again = ui.System.DrawList();
        // Requires the same object, not equal text: wrapping an unchanged label again on each draw
        // would allocate every frame.
        Assert.Same(items[2].Lines, again[2].Lines);
    }

    /// <summary>Bold glyphs a fifth wider than regular ones, as a real bold face is.</summary>
    private sealed class BoldWiderMeasurer : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;

        /// <summary>
        /// With nine characters at size 20 this gives 90 for regular and 108 for bold, one on each
        /// side of the test's 100 wide box.
        /// </summary>
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.5f);

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    [Fact]
    public void Bold_text_wraps_at_the_width_of_the_bold_face()
    {
        using var ui = new UiFixture(1920, 1080);
        // The measurer is replaced before the first draw, so no lines have been wrapped with the
        // previous widths.
        Runtime.Current.SetService<ITextMeasurer>(new BoldWiderMeasurer());
        // Nine characters at 20: 90 wide regular, 108 bold, in a 100 wide box.
        var plain = Ui.Text(ui.Root, "Plain", "ABCD EFGH", 20, new Vector2(100, 60), TextAnchor.MiddleCenter);
        var bold = Ui.Text(ui.Root, "Bold", "ABCD EFGH", 20, new Vector2(100, 60), TextAnchor.MiddleCenter);
        bold.bold = true;

        var items = ui.System.DrawList();

        Assert.Equal(["ABCD EFGH"], items.Single(i => i.Name == "Plain").Lines!);
        Assert.Equal(["ABCD", "EFGH"], items.Single(i => i.Name == "Bold").Lines!);
        // Switching bold off must discard the lines wrapped for the bold face; if they were kept,
        // the label would stay on two lines.
        bold.bold = false;
        Assert.Equal(["ABCD EFGH"], ui.System.DrawList().Single(i => i.Name == "Bold").Lines!);
    }

    [Fact]
    public void Immediate_labels_are_recorded_with_their_rectangle_size_colour_and_alignment()
    {
        using var ui = new UiFixture();
        var go = new GameObject("FPSDisplay");
        go.AddComponent<FrameLabel>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<FrameLabel>();
        // The inactive object carries the same component, so a second label in the list would mean
        // that hidden objects are drawn too.
        hidden.SetActive(false);

        var labels = ui.System.ImmediateLabels();

        var label = Assert.Single(labels);
        Assert.Equal(new Rect(0, 0, 1920, 21), label.Rect);
        Assert.Equal(21, label.FontSize);
        Assert.Equal(new Color(0f, 0f, 0.5f), label.Color);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        Assert.Equal("16.7 ms (60 fps)", label.Text);

        // Outside the drawing of the interface a label call records nothing.
        Gui.Label(new Rect(0, 0, 1, 1), "stray");
        // ImmediateLabels runs the handlers again, and the count is still one: the list does not
        // grow between calls and the stray label is not kept.
        Assert.Single(ui.System.ImmediateLabels());
    }

    [Fact]
    public void The_driver_finds_where_a_click_lands_and_names_what_stands_in_the_way()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var home = Ui.Button(ui.Root, "Home", new Vector2(200, 100), "Home");
        home.onClick.AddListener(() => clicks++);
        var pause = Ui.Element("Pause", ui.Root);
        // Pause covers the whole screen above Home but has no graphic of its own, so it does not
        // catch the click aimed at Home.
        pause.Stretch();
        var resume = Ui.Button(pause, "OnResume", new Vector2(200, 100), "Resume");
        resume.RectOf().At(0, 300);
        var complete = Ui.Element("Complete", ui.Root);
        complete.Stretch();
        Ui.Button(complete, "Home", new Vector2(200, 100), "Home").RectOf().At(0, -300);
        complete.gameObject.SetActive(false);

        // The longer path singles out the first button; its point is the screen centre, as nothing
        // covers it.
        var at = ui.Driver.PointerTarget("Canvas/Home");
        Assert.Equal(new Vector2(960, 540), at);
        ui.Click(at);
        Assert.Equal(1, clicks);

        complete.gameObject.SetActive(true);
        // With both Home buttons active the short name is ambiguous, and the driver refuses to
        // choose: the message lists both full paths.
        var two = Assert.Throws<ScriptException>(() => ui.Driver.PointerTarget("Home"));
        Assert.Contains("Canvas/Home", two.Message);
        Assert.Contains("Canvas/Complete/Home", two.Message);
        complete.gameObject.SetActive(false);

        Assert.Contains("no object matches", Assert.Throws<ScriptException>(() => ui.Driver.PointerTarget("Restart")).Message);
        // An object that exists but is switched off gets its own message, distinct from a name
        // that matches nothing.
        Assert.Contains("inactive", Assert.Throws<ScriptException>(() => ui.Driver.PointerTarget("Complete/Home")).Message);

        var cover = Ui.Panel(ui.Root, "Fade", Color.Black);
        // Fade is the last sibling and spans the screen, so no point of Home is free. The message
        // names the cover by its full path.
        Assert.Contains("covered by Canvas/Fade", Assert.Throws<ScriptException>(() => ui.Driver.PointerTarget("Home")).Message);
        cover.gameObject.SetActive(false);

        home.interactable = false;
        Assert.Contains("not interactable", Assert.Throws<ScriptException>(() => ui.Driver.PointerTarget("Home")).Message);
        Assert.False(ui.Driver.IsInteractable("Home"));
        Assert.True(ui.Driver.IsInteractable("Pause/OnResume"));

        Ui.Element("Empty", ui.Root);
        // A button's text is found through its child label, while the next line addresses that
        // label directly by its path.
        Assert.Equal("Resume", ui.Driver.TextAt("OnResume"));
        Assert.Equal("Home", ui.Driver.TextAt("Canvas/Home/Text"));
        Assert.Contains("no text widget", Assert.Throws<ScriptException>(() => ui.Driver.TextAt("Empty")).Message);
    }

    [Fact]
    public void The_driver_clicks_a_button_beside_a_small_badge_over_its_centre_and_targets_a_scroll_view_for_drags()
    {
        using var ui = new UiFixture();
        var b = Ui.Button(ui.Root, "Level01", new Vector2(200, 200));
        var badge = Ui.Image(ui.Root, "Badge", TestSprites.Lock, Color.White, new Vector2(40, 40));
        var at = ui.Driver.PointerTarget("Level01");
        // The badge covers x 940..980 and y 520..560, which includes the button's centre, so the
        // driver has to pick another point that is inside the button and off the badge.
        Assert.NotEqual(UiFixture.CentreOf(b), at);
        Assert.True(b.RectOf().ContainsScreenPoint(at));
        Assert.False(badge.RectOf().ContainsScreenPoint(at));

        var view = Ui.ScrollView(ui.Root, "ScrollSnapRect", new Vector2(600, 400), true, false);
        view.RectOf().At(0, -300);
        // The button is as large as the view, so a point inside the view lands on the button; for
        // a target that takes drags, the driver must accept a child in front.
        Ui.Button(view.content!, "Level02", new Vector2(600, 400)).RectOf().Anchor(Anchors.TopLeft);
        // A press on a level button inside still drags the view.
        Assert.True(view.RectOf().ContainsScreenPoint(ui.Driver.PointerTarget("ScrollSnapRect")));
    }
}

internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance;

    /// <summary>
    /// Vectors within tolerance count as equal and must share a hash code, which a hash of their
    /// coordinates could not promise; a constant keeps that rule, at the price of slow hash
    /// lookups.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
