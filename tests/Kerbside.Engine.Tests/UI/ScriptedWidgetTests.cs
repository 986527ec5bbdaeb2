/*
 * Runs small text scripts against a menu scene to check that script steps act on widgets through
 * the same pointer input as a player. Play starts a host, loads the scene from BuildMenu and makes
 * the ScriptRunner the input source, then steps frames until the script ends. The widgets answer
 * through label texts and log lines, which the script's expect steps read back. A null failure
 * means that the script passed.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

[Collection("run")]
public class ScriptedWidgetTests
{
    private sealed class Wallet : Behaviour
    {
        public Text? CashText;

        /// <summary>
        /// Changes the label and writes a log line, so one click can be confirmed by both a text
        /// and a log expectation.
        /// </summary>
        public void AddCash()
        {
            CashText!.text = "300";
            Log.Line("cash added");
        }
    }

    private sealed class PageProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        private Vector2 start;

        public void OnBeginDrag(PointerEventData eventData) => start = eventData.pressPosition;

        public void OnDrag(PointerEventData eventData)
        {
        }

        /// <summary>
        /// Measures from the press position, not from where the drag was recognised, so the full
        /// scripted distance of -600 is reported.
        /// </summary>
        public void OnEndDrag(PointerEventData eventData) => Log.Line($"paged by {eventData.position.X - start.X:0}");
    }

    private static void BuildMenu(SceneBuild b) => b.Step(() =>
    {
        var canvas = Ui.Canvas("Canvas");
        var menu = Ui.Element("MainMenu", canvas.transform);
        menu.Stretch();
        var wallet = menu.gameObject.AddComponent<Wallet>();
        wallet.CashText = Ui.Text(menu, "CashText", "100", 48, new Vector2(300, 80));
        wallet.CashText.RectOf().Anchor(Anchors.TopRight).At(-20, -20);
        var add = Ui.Button(menu, "AddCash", new Vector2(300, 100), "Free cash");
        // The handler is bound by method name on the wallet component, so AddCash must stay a
        // method that can be found by that name.
        add.onClick.AddPersistent(wallet, nameof(Wallet.AddCash));
        // Raised by 300, the button covers 250 to 350 above the centre and just clears the 500
        // high scroll view, which is drawn later and reaches up to 250.
        add.RectOf().At(0, 300);

        var selection = Ui.Element("LevelSelection", canvas.transform);
        selection.Stretch();
        var pages = Ui.ScrollView(selection, "ScrollSnapRect", new Vector2(1200, 500), horizontal: true, vertical: false);
        pages.movementType = MovementType.Unrestricted;
        pages.gameObject.AddComponent<PageProbe>();
        pages.content!.sizeDelta = new Vector2(4800, 500);
        Ui.Button(pages.content, "Level01", new Vector2(200, 200)).RectOf().Anchor(Anchors.TopLeft).At(500, -150);
        var locked = Ui.Button(pages.content, "Level02", new Vector2(200, 200));
        locked.RectOf().Anchor(Anchors.TopLeft).At(750, -150);
        locked.interactable = false;
    });

    private static string? Play(string text)
    {
        var capture = new LogCapture();
        using var host = Host.Start(rt =>
        {
            UiModule.Install(rt);
            rt.Scenes.Register("Menu", BuildMenu);
        });
        // The sink is attached before the scene loads and is also given to the runner, which needs
        // the captured lines for its log expectations.
        Log.AddSink(capture);
        host.Runtime.Scenes.Load("Menu");
        var runner = new ScriptRunner(ScriptParser.Parse(text), host.Runtime, capture);
        host.Input = runner;
        // The limit of 2,000 frames turns a script that never finishes into a failed assertion
        // instead of an endless loop.
        Assert.True(host.StepUntil(() => runner.Finished, 2_000));
        return runner.Failure;
    }

    [Fact]
    public void A_script_clicks_drags_and_checks_texts_through_the_real_routing()
    {
        var failure = Play("""
            wait 2 frames
            expect text CashText "100"
            click MainMenu/AddCash
            expect text MainMenu/CashText "300"
            expect log "cash added" within 1
            drag LevelSelection/ScrollSnapRect by -600,0 over 0.2
            expect log "paged by -600" within 1
            expect interactable Level01
            expect not-interactable Level02
            """);
        Assert.Null(failure);
    }

    [Theory]
    [InlineData("click Level02", "not interactable")]
    [InlineData("click Level03", "no object matches")]
    [InlineData("expect not-interactable Level01", "not to be interactable")]
    [InlineData("expect text CashText \"999\"", "but it is \"100\"")]
    public void A_script_step_on_the_wrong_widget_fails_with_one_clear_line(string line, string expected)
    {
        // Each case goes wrong for a different reason: a locked button, a missing name, a button
        // that is enabled after all, and a text that still reads 100.
        var failure = Play("wait 2 frames\n" + line);
        Assert.NotNull(failure);
        Assert.Contains(expected, failure);
        Assert.DoesNotContain("\n", failure);
    }
}
