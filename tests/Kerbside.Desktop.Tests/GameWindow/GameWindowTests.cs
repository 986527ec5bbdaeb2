using Kerbside.Engine.Ads;
using Kerbside.Engine.Hosting;
using Xunit.Abstractions;

namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>
/// Runs only where the virtual display and the X tools can be started. Without them the test
/// is skipped on a developer machine, but fails on CI (CI=true), where .ci/run installs them.
/// </summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (GameWindowTests.MissingTool() is { } missing && !WindowTests.OnCi)
        {
            Skip = $"{missing} is not installed: the window flows need xvfb, xdotool and imagemagick; on CI (CI=true) they fail instead";
        }
    }
}

/// <summary>
/// The real game in a real window, through its main flows, each checked on its screenshots:
/// the whole frame is drawn and the key widgets show in their colours where the layout puts them.
/// </summary>
[Collection("run")]
public class GameWindowTests(ITestOutputHelper output)
{
    private const string Accept = """
        expect active panel
        click AcceptBtnClicked
        wait 2 frames
        expect scene "MainMenuUI"
        expect active MainMenu
        """;

    private static readonly RunOptions Quiet = new() { AdOutcome = AdOutcome.NoneReady };

    internal static string? MissingTool()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "import" })
        {
            if (Tools.Find(tool) is null)
            {
                return tool;
            }
        }
        return null;
    }

    [GameWindowFact]
    public void ConsentLeadsToTheMenu()
    {
        using var flow = new WindowFlow(nameof(ConsentLeadsToTheMenu), output)
            .Stage("consent", "expect active panel\nwait 0.5", "AcceptBtnClicked", "ReadBtnClicked")
            .Stage("menu", Accept + "\nwait 1.5", "SelectAndLoadStoryMode", "SelectAndLoadSurvivalMode", "OpenScreen_WeaponsScreen", "OpenMenu_QuitGamePanel");
        flow.Start("--ad-outcome", "none-ready");
        flow.Verify(Quiet);
    }

    [GameWindowFact]
    public void AnAutoplayedLevelCompletesAndNextOpensTheLevelGrid()
    {
        using var flow = new WindowFlow(nameof(AnAutoplayedLevelCompletesAndNextOpensTheLevelGrid), output)
            .Stage("complete", "wait 20\nexpect active Complete\nwait 2", "LoadNextLevel", "Complete/Panel/Home")
            .Stage("level-grid", "click LoadNextLevel\nwait 3\nexpect scene \"MainMenuUI\"\nexpect active LevelSelection\nwait 1.5", "Level01", "Level02", "BackButtonPressed");
        flow.Start("--autoplay", "0", "--ad-outcome", "none-ready");
        flow.Verify(Quiet with { Autoplay = 0, Level = 0 });
    }

    [GameWindowFact]
    public void PauseAndHomeGoBackToTheWholeMenu()
    {
        using var flow = new WindowFlow(nameof(PauseAndHomeGoBackToTheWholeMenu), output)
            .Stage("level-grid", Accept + "\nwait 1\nclick SelectAndLoadStoryMode\nwait 1.5\nexpect active LevelSelection", "Level01", "BackButtonPressed")
            .Stage("briefing", "click Level01\nclick OpenMenu_StartGame\nwait 4\nexpect scene \"Gameplay\"\nexpect active GuideLinePanel", "LetsStart")
            .Stage("paused", "click LetsStart\nwait 1\nclick OnPause\nwait 1\nexpect active Pause", "Pause/Panel/Home", "Pause/Panel/Restart", "OnResume")
            .Stage("menu", "click Pause/Panel/Home\nwait 4\nexpect scene \"MainMenuUI\"\nexpect active MainMenu\nwait 1", "SelectAndLoadStoryMode", "SelectAndLoadSurvivalMode", "OpenScreen_WeaponsScreen", "OpenMenu_QuitGamePanel");
        flow.Start("--ad-outcome", "none-ready");
        flow.Verify(Quiet);
    }

    [GameWindowFact]
    public void RestartReloadsTheLevel()
    {
        using var flow = new WindowFlow(nameof(RestartReloadsTheLevel), output)
            .Stage("paused", "wait 1\nkey tap Enter\nwait 2\nkey tap Escape\nwait 1\nexpect active Pause", "Pause/Panel/Restart", "OnResume")
            .Stage("restarted", "click Pause/Panel/Restart\nwait 4\nexpect scene \"Gameplay\"\nexpect active GuideLinePanel\nwait 1", "LetsStart");
        flow.Start("--level", "0", "--ad-outcome", "none-ready");
        flow.Verify(Quiet with { Level = 0 });
    }

    [GameWindowFact]
    public void TheStoreSellsThePan()
    {
        using var flow = new WindowFlow(nameof(TheStoreSellsThePan), output)
            .Stage("store", Accept + "\nclick OpenScreen_WeaponsScreen\nwait 1\nexpect active WeaponsScreen", "WeaponUIItemSelection_LoadPan", "BackButtonPressed")
            .Stage("bought", "click WeaponUIItemSelection_LoadPan\nwait 0.5\nexpect text WeaponPriceText \"100\"\nclick PurchaseWeapon\nwait 1\nexpect pref \"Pan\" = \"Purchased\"\nexpect text WeaponsScreen/CoinBar/TotalCoins \"0\"", "WeaponUIItemSelection_LoadPan", "BackButtonPressed");
        flow.Start("--ad-outcome", "none-ready");
        flow.Verify(Quiet);
    }

    /// <summary>The window is made smaller and squarer while the level runs; the HUD is laid out anew and still fits.</summary>
    [GameWindowFact]
    public void TheHudFitsAWindowResizedDuringALevel()
    {
        using var flow = new WindowFlow(nameof(TheHudFitsAWindowResizedDuringALevel), output)
            .Stage("resized", "wait 1\nkey tap Enter\n!expect log \"window resized to 960x640\" within 60\nwait 1.5", "OnPause", "OnSteerButton");
        var game = flow.Start("--level", "0", "--ad-outcome", "none-ready");
        Assert.True(game.WaitForOutput("Starting level", TimeSpan.FromSeconds(60)), $"the level did not start: see {flow.Folder}\n{game.Output}");
        var window = XInput.FindWindow(flow.Display);
        Assert.True(window is not null, $"xdotool found no Kerbside window: see {flow.Folder}");
        XInput.Do(flow.Display, "windowsize", window!, "960", "640");
        flow.Verify(Quiet with { Level = 0 });
    }
}
