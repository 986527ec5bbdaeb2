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

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Name, b => b.Step(Build));
    }

    private static void Build()
    {
        new GameObject(nameof(FPSDisplay)).AddComponent<FPSDisplay>();

        var canvas = UiBuild.Canvas("ConsentCanvas", sortingOrder: 10);
        var panel = UiBuild.Stretched("panel", canvas.transform);
        UiBuild.Image(panel, UiBuild.ShadeColor);
        var box = UiBuild.Widget("ConsentBox", panel.transform, new Vector2(1100f, 620f));
        UiBuild.Image(box, UiBuild.PanelColor, SpriteId.RoundedPanel);
        UiBuild.Label("Title", box.transform, "Your privacy", new Vector2(1000f, 90f), new Vector2(0f, 220f), 56, bold: true);
        UiBuild.Label("Message", box.transform,
            "We use your data to show you ads and to learn how the game is played. " +
            "Please read our privacy policy; by accepting you agree to it.",
            new Vector2(960f, 240f), new Vector2(0f, 40f), 36);
        var loading = UiBuild.Label("LoadingText", canvas.transform, "Loading...", new Vector2(800f, 120f), Vector2.Zero, 56, bold: true).gameObject;

        var gateObject = new GameObject(nameof(StarterScriptConsent));
        gateObject.SetActive(false);
        var gate = gateObject.AddComponent<StarterScriptConsent>();
        gate.panel = panel;
        gate.LoadingText = loading;
        UiBuild.Button(gate, nameof(StarterScriptConsent.AcceptBtnClicked), box.transform, "Accept", new Vector2(420f, 110f), new Vector2(230f, -200f), UiBuild.AcceptColor);
        UiBuild.Button(gate, nameof(StarterScriptConsent.ReadBtnClicked), box.transform, "Privacy policy", new Vector2(420f, 110f), new Vector2(-230f, -200f), UiBuild.SecondaryColor);

        // Both start hidden: the gate shows the panel only when consent is still needed.
        panel.SetActive(false);
        loading.SetActive(false);
        gateObject.SetActive(true);
    }
}
