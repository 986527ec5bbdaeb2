/*
 * Registers the opening scene under its name and builds it entirely in code. Build makes the
 * canvas, the consent panel and the loading label, then hands both to a StarterScriptConsent
 * component. ConsentButton ties each button to a method of that component by name. The gate's
 * object stays inactive until everything it refers to exists, so the order of steps in Build
 * matters.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>The first scene: the frame-rate read-out and the consent gate with its panel and loading label.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>
    /// Passes Build on as a delegate, so registering creates no objects.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Name, b => b.Step(Build));
    }

    private static void Build()
    {
        new GameObject(nameof(FPSDisplay)).AddComponent<FPSDisplay>();

        var canvas = Ui.Canvas("ConsentCanvas", sortingOrder: 10);
        var panel = Ui.Panel(canvas.transform, "panel", MenuStyle.Backdrop).gameObject;
        var box = Ui.SlicedImage(panel.transform, "ConsentBox", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(1100f, 620f));
        var title = Ui.Label(box.transform, "Title", 56, new Vector2(0f, 220f), new Vector2(1000f, 90f));
        title.text = "Your privacy";
        title.bold = true;
        var message = Ui.Label(box.transform, "Message", 36, new Vector2(0f, 40f), new Vector2(960f, 240f));
        message.text = "We use your data to show you ads and to learn how the game is played. " +
            "Please read our privacy policy; by accepting you agree to it.";
        // Parented to the canvas rather than to the panel, so the label can show while the panel
        // is hidden.
        var loadingText = Ui.Label(canvas.transform, "LoadingText", 56, Vector2.Zero, new Vector2(800f, 120f));
        loadingText.text = "Loading...";
        loadingText.bold = true;
        var loading = loadingText.gameObject;

        var gateObject = new GameObject(nameof(StarterScriptConsent));
        // Inactive until the last step, so panel and LoadingText are set before the component's
        // object becomes active.
        gateObject.SetActive(false);
        var gate = gateObject.AddComponent<StarterScriptConsent>();
        gate.panel = panel;
        gate.LoadingText = loading;
        // Centres at 230 and -230 with a width of 420 leave a gap of 40 between the two buttons.
        var accept = ConsentButton(box.transform, gate, nameof(StarterScriptConsent.AcceptBtnClicked), "Accept", 230f, MenuStyle.Good);
        ConsentButton(box.transform, gate, nameof(StarterScriptConsent.ReadBtnClicked), "Privacy policy", -230f, MenuStyle.Primary);
        // A player without a mouse must get past the gate too; the frame waits for a key.
        var focus = panel.AddComponent<FocusGroup>();
        focus.firstSelected = accept;
        focus.frameAfterKeysOnly = true;

        // Both start hidden: the gate shows the panel only when consent is still needed.
        panel.SetActive(false);
        loading.SetActive(false);
        gateObject.SetActive(true);
    }

    /// <summary>
    /// The method string is both the object's name and the handler looked up on the gate, so it
    /// must name a method there.
    /// </summary>
    private static Button ConsentButton(Transform box, StarterScriptConsent gate, string method, string caption, float x, Color color)
    {
        var button = Ui.Button(box, method, new Vector2(420f, 110f), caption, color: color);
        button.RectOf().At(x, -200f);
        button.GetComponentInChildren<Text>()!.bold = true;
        button.onClick.AddPersistent(gate, method);
        return button;
    }
}
