/*
 * Drives the game's executable in a window on a virtual X display and checks what the screen
 * shows. Most tests build a WindowFlow from named stages, each a script and the widgets to look
 * for after it, then call Start with the game's flags and Verify with options that must describe
 * the same run. Within a flow, each script carries on from where the previous one left the game.
 * Two tests send their input through the X server instead: they get widget positions from
 * LayoutMirror and wait for captured pictures to show those widgets.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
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
    /// <summary>
    /// Takes the game from the consent panel to the main menu; flows that need the menu put it in
    /// front of their own script. The raw string ends without a line break, so whatever is appended
    /// must begin with one.
    /// </summary>
    private const string Accept = """
        expect active panel
        click AcceptBtnClicked
        wait 2 frames
        expect scene "MainMenuUI"
        expect active MainMenu
        """;

    /// <summary>
    /// The options counterpart of the flags --ad-outcome none-ready. A test passes the flags to the
    /// game and these options to Verify or LayoutMirror, so the two must change together, or the
    /// expected layout would belong to a different run.
    /// </summary>
    private static readonly RunOptions Quiet = new RunOptions().With(new AdOptions { Outcome = AdOutcome.NoneReady });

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
            .Stage("consent", "expect active panel\nwait 1.5", "AcceptBtnClicked", "ReadBtnClicked")
            .Stage("menu", Accept + "\nwait 2.5", "SelectAndLoadStoryMode", "SelectAndLoadSurvivalMode", "OpenScreen_WeaponsScreen", "OpenMenu_QuitGamePanel");
        flow.Start("--ad-outcome", "none-ready");
        flow.Verify(Quiet);
    }

    /// <summary>
    /// The flags --autoplay 0 have their counterpart in the options given to Verify. The script
    /// sends no input while the level is played: it allows 20 seconds before the Complete panel
    /// must be showing.
    /// </summary>
    [GameWindowFact]
    public void AnAutoplayedLevelCompletesAndNextOpensTheLevelGrid()
    {
        using var flow = new WindowFlow(nameof(AnAutoplayedLevelCompletesAndNextOpensTheLevelGrid), output)
            .Stage("complete", "wait 20\nexpect active Complete\nwait 2", "LoadNextLevel", "Complete/Panel/Home")
            .Stage("level-grid", "click LoadNextLevel\nwait 3\nexpect scene \"MainMenuUI\"\nexpect active LevelSelection\nwait 1.5", "Level01", "Level02", "BackButtonPressed");
        flow.Start("--autoplay", "0", "--ad-outcome", "none-ready");
        flow.Verify(LaunchOptions.Start(Quiet, 0, autoplay: true));
    }

    /// <summary>
    /// REPLAY plays the autopilot's run again in the window, at its recorded frame lengths, and
    /// ends on the same panel. The script waits while the replay plays: no input reaches a replay.
    /// </summary>
    [GameWindowFact]
    public void ReplayPlaysTheRunAgainAndEndsOnTheSamePanel()
    {
        // Each stage pins one phase: the finished run, the controls during playback, and the panel
        // after it. The last stage allows up to 40 seconds for the log line, then checks that the
        // controls are gone and the reward still reads +100.
        using var flow = new WindowFlow(nameof(ReplayPlaysTheRunAgainAndEndsOnTheSamePanel), output)
            .Stage("complete", "wait 20\nexpect active Complete\nwait 2", "Complete/Panel/WatchReplay", "LoadNextLevel")
            .Stage("replaying", "click Complete/Panel/WatchReplay\nwait 4\nexpect active ReplayControls/Panel\n!expect text ReplayControls/Panel/Status \"REPLAY  00:0\"",
                "ReplayControls/Panel/TogglePause", "ReplayControls/Panel/Speed2", "ReplayControls/Panel/NextCamera", "ReplayControls/Panel/EndReplay", "ReplayControls/Panel/Timeline")
            .Stage("replayed", "expect log \"replay ended as recorded\" within 40\nwait 1\nexpect active Complete\nexpect inactive ReplayControls/Panel\nexpect text Complete/Panel/RewardText \"+100\"",
                "Complete/Panel/WatchReplay", "LoadNextLevel", "Complete/Panel/Home", "Complete/Panel/Stars/Star1", "Complete/Panel/Stars/Star3");
        flow.Start("--autoplay", "0", "--ad-outcome", "none-ready");
        flow.Verify(LaunchOptions.Start(Quiet, 0, autoplay: true));
    }

    /// <summary>
    /// Home must end on MainMenu, whereas LoadNextLevel after a completed level ends on
    /// LevelSelection in the same MainMenuUI scene. That is why the script checks the active panel
    /// as well as the scene name.
    /// </summary>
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

    /// <summary>
    /// The Enter tap in the first stage dismisses GuideLinePanel, so finding it active again after
    /// Restart shows that the level began anew. The scene name alone could not tell, being Gameplay
    /// both before and after.
    /// </summary>
    [GameWindowFact]
    public void RestartReloadsTheLevel()
    {
        using var flow = new WindowFlow(nameof(RestartReloadsTheLevel), output)
            .Stage("paused", "wait 1\nkey tap Enter\nwait 2\nkey tap Escape\nwait 1\nexpect active Pause", "Pause/Panel/Restart", "OnResume")
            .Stage("restarted", "click Pause/Panel/Restart\nwait 4\nexpect scene \"Gameplay\"\nexpect active GuideLinePanel\nwait 1", "LetsStart");
        flow.Start("--level", "0", "--ad-outcome", "none-ready");
        flow.Verify(LaunchOptions.Start(Quiet, 0));
    }

    /// <summary>
    /// The numbers prove the purchase: the Pan costs 100 and the coin bar reads 0 afterwards, so
    /// the flow relies on the game starting with exactly 100 in cash. Changing the price or the
    /// starting cash breaks this test.
    /// </summary>
    [GameWindowFact]
    public void TheStoreSellsThePan()
    {
        using var flow = new WindowFlow(nameof(TheStoreSellsThePan), output)
            .Stage("store", Accept + "\nclick OpenScreen_WeaponsScreen\nwait 1\nexpect active WeaponsScreen", "WeaponUIItemSelection_LoadPan", "BackButtonPressed")
            .Stage("bought", "click WeaponUIItemSelection_LoadPan\nwait 0.5\nexpect text WeaponPriceText \"100\"\nclick PurchaseWeapon\nwait 1\nexpect pref \"Pan\" = \"Purchased\"\nexpect text WeaponsScreen/CoinBar/TotalCoins \"0\"", "WeaponUIItemSelection_LoadPan", "BackButtonPressed");
        flow.Start("--ad-outcome", "none-ready");
        flow.Verify(Quiet);
    }

    [GameWindowFact]
    public void KeysAreReboundInTheSettingsAndAConflictIsRefused()
    {
        using var flow = new WindowFlow(nameof(KeysAreReboundInTheSettingsAndAConflictIsRefused), output)
            .Stage("settings", Accept + "\nclick OpenScreen_Settings\nwait 1\nexpect active Settings", "OpenScreen_KeyBindings", "ToggleAutoReverse")
            .Stage("keys", "click OpenScreen_KeyBindings\nwait 1\nexpect active KeyBindings", "Key_Throttle_0", "Key_Throttle_1", "ResetToDefaults")
            .Stage("refused", "click Key_Throttle_1\nwait 0.5\nexpect active KeyPrompt\nkey tap E\nwait 0.5\nexpect text KeyBindings/Frame/Message \"E IS ALREADY GET IN / OUT: ACCELERATE KEEPS W, UP\"", "Key_Throttle_1", "Key_Drive_0")
            .Stage("rebound", "click Key_Throttle_1\nwait 0.5\nkey tap I\nwait 0.5\nexpect pref \"KeyBindings\" = \"Throttle=W,I\"\nexpect text Key_Throttle_1 \"I\"", "Key_Throttle_1", "ResetToDefaults");
        flow.Start("--ad-outcome", "none-ready");
        flow.Verify(Quiet);
    }

    /// <summary>The window is made smaller and squarer while the level runs; the HUD is laid out anew and still fits.</summary>
    [GameWindowFact]
    public void TheHudFitsAWindowResizedDuringALevel()
    {
        using var flow = new WindowFlow(nameof(TheHudFitsAWindowResizedDuringALevel), output)
            .Stage("resized", "wait 1\nkey tap Enter\n!expect log \"window resized to 960x640\" within 60\nwait 2.5", "OnPause", "OnSteerButton", "Timer");
        var game = flow.Start("--level", "0", "--ad-outcome", "none-ready");
        // The resize has to fall while the level runs, so it is not sent until the game has
        // printed this line. The wait also ends early, with false, if the game exits without
        // printing it.
        Assert.True(game.WaitForOutput("Starting level", TimeSpan.FromSeconds(60)), $"the level did not start: see {flow.Folder}\n{game.Output}");
        var window = XInput.FindWindow(flow.Display);
        Assert.True(window is not null, $"xdotool found no Kerbside window: see {flow.Folder}");
        // Must stay the size named in the stage's log line, 960x640, or the script waits for a
        // line that never comes.
        XInput.Do(flow.Display, "windowsize", window!, "960", "640");
        flow.Verify(LaunchOptions.Start(Quiet, 0));
    }

    /// <summary>A screenshot that cannot be written, or a run that ends before its frame, fails the run with one line.</summary>
    [GameWindowFact]
    public void AScreenshotThatIsNotTakenFailsTheRunWithOneLine()
    {
        // This flow has no stages; it only lends its display and folder to the games started
        // below, one per case.
        using var flow = new WindowFlow(nameof(AScreenshotThatIsNotTakenFailsTheRunWithOneLine), output);
        // A file where the screenshot's folder would have to be.
        var blocker = Path.Combine(flow.Folder, "blocker");
        File.WriteAllText(blocker, "");
        // The first case fails because no folder can be created beneath a plain file. The second
        // stops after 5 frames while the picture is due at frame 60, so the run is over before it
        // can be taken.
        var cases = new (string[] Args, string Says)[]
        {
            (["--screenshot", Path.Combine(blocker, "shot.png")], "kerbside: --screenshot: cannot create the folder for"),
            (["--screenshot", Path.Combine(flow.Folder, "late.png"), "--frames", "5"], "kerbside: --screenshot: the run ended at frame 5, before frame 60;"),
        };
        foreach (var (args, says) in cases)
        {
            using var game = GameProcess.Start(flow.Display, flow.Folder, [.. args, "--data-dir", Path.Combine(flow.Folder, "data")]);
            var exit = game.WaitForExit(TimeSpan.FromSeconds(60));
            // Other log output does not matter, but a second line about the same failure does: the
            // count must be exactly one.
            var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("screenshot", StringComparison.Ordinal)).ToList();
            Assert.True(exit == 1 && lines.Count == 1 && lines[0].StartsWith(says, StringComparison.Ordinal), $"{string.Join(' ', args)}: exit {exit}, output:\n{game.Output}");
        }
    }

    /// <summary>
    /// Input through the X server, as a player's mouse and keyboard give it: a click with no
    /// hold on Accept, a key tap (F3 hides the frame-time overlay), a click on STORY, a swipe
    /// on the level grid to its second page, and back and out through the quit panel. Each
    /// step is checked on what the X server shows, where the layout puts its widgets.
    /// </summary>
    [GameWindowFact]
    public void RealXInputReachesTheGame()
    {
        using var flow = new WindowFlow(nameof(RealXInputReachesTheGame), output);
        // Clicks are sent at the pixels the mirror reports, so this must be the size the game's
        // window really has.
        var size = Quiet with { Size = new ScreenSize(1280, 720) };
        var toGrid = Accept + "\nwait 1\nclick SelectAndLoadStoryMode\nwait 1.5";
        // The same gesture as the X swipe below: 400 pixels to the left in 0.3 seconds, there made
        // of 10 moves of 40 pixels, each after 0.03 seconds. Keep the two equal, or the second
        // page may not settle where the mirror places it.
        var swiped = toGrid + "\ndrag LevelSelection/ScrollSnapRect by -400,0 over 0.3\nwait 1.5";
        var accept = LayoutMirror.Place(flow.Folder, "expect active panel\nwait 0.5", size, "AcceptBtnClicked")[0];
        // Results are used in the order the names are given: menu[0] is the STORY button and
        // menu[1] the quit button, and likewise for grid and paged below. Reordering the names
        // changes which widget is clicked.
        var menu = LayoutMirror.Place(flow.Folder, Accept + "\nwait 1.5", size, "SelectAndLoadStoryMode", "OpenMenu_QuitGamePanel");
        var grid = LayoutMirror.Place(flow.Folder, toGrid, size, "Level01", "ScrollSnapRect");
        var paged = LayoutMirror.Place(flow.Folder, swiped, size, "Level07", "BackButtonPressed");
        var yes = LayoutMirror.Place(flow.Folder, swiped + "\nclick BackButtonPressed\nwait 1.5\nclick OpenMenu_QuitGamePanel\nwait 1.5", size, "YesBtnPressed")[0];
        var shot = Path.Combine(flow.Folder, "screen.png");
        // The overlay's pale plate sits in the top-left corner until F3 hides it.
        var corner = new PlacedWidget("overlay", 2, 2, 36, 10, default);
        // Null means the overlay is as wanted; otherwise the text says what was seen, the
        // convention Expect relies on too. The limits leave a gap on purpose-neutral ground: a
        // green of 150 counts neither as on nor as off.
        string? OverlayIs(PngImage p, bool on)
        {
            var g = Pictures.Median(p, corner, 0f).G;
            return (on ? g > 170 : g < 120) ? null : $"the overlay's corner has green {g}";
        }

        var game = flow.StartUnscripted("--ad-outcome", "none-ready");
        try
        {
            Assert.True(XInput.FindWindow(flow.Display) is not null, "xdotool found no Kerbside window");
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, accept)), "the consent panel did not show");
            Click(accept);
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, menu[0]), 30), "a click with no hold on Accept did not open the menu");
            // The overlay must be seen on before F3 is sent; otherwise the check after the tap
            // would also pass for an overlay that was never drawn.
            Expect(OverlayIs(XInput.Capture(flow.Display, shot), on: true), "the frame-time overlay is not on at the start");
            XInput.Do(flow.Display, "keydown", "F3", "keyup", "F3");
            Expect(XInput.WaitUntil(flow.Display, shot, p => OverlayIs(p, on: false), 10), "a tap of F3 did not hide the frame-time overlay");
            Click(menu[0]);
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, grid[0]), 30), "a click on STORY did not open the level grid");

            // Starts near the right edge to leave room for the drag: in an area 1000 wide at x
            // 100, the swipe would run from 950 to 550, at mid height.
            var from = (X: grid[1].X + (grid[1].Width * 0.85f), Y: grid[1].Y + (grid[1].Height / 2));
            var swipe = new List<string> { "mousemove", XInput.Px(from.X), XInput.Px(from.Y), "mousedown", "1" };
            for (var step = 1; step <= 10; step++)
            {
                swipe.AddRange(["sleep", "0.03", "mousemove", XInput.Px(from.X - (40 * step)), XInput.Px(from.Y)]);
            }
            swipe.AddRange(["mouseup", "1"]);
            XInput.Do(flow.Display, [.. swipe]);
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, paged[0]), 30), "a swipe on the level grid did not turn it to its second page");

            Click(paged[1]);
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, menu[1]), 30), "the back button did not return to the menu");
            Click(menu[1]);
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, yes), 30), "the quit button did not open the quit panel");
            Click(yes);
            // WaitForExit gives -1 for a game it had to stop, so a hang fails this check just as a
            // bad exit code does.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)) == 0, $"the game did not quit cleanly from its quit panel: see {flow.Folder}\n{game.Output}");
        }
        finally
        {
            File.WriteAllText(Path.Combine(flow.Folder, "game-output.txt"), game.Output);
            flow.Report();
        }

        // Clicks the widget's centre, with no pause between press and release.
        void Click(PlacedWidget w) =>
            XInput.Do(flow.Display, "mousemove", XInput.Px(w.X + (w.Width / 2)), XInput.Px(w.Y + (w.Height / 2)), "click", "1");

        void Expect(string? problem, string what) =>
            Assert.True(problem is null, $"{what} ({problem}): see {flow.Folder}");
    }

    /// <summary>
    /// The level's keys through the X server, each tapped with no hold at all: Enter starts the
    /// level, W held walks to the car, E gets in, Escape pauses. Each is checked on the screen.
    /// </summary>
    [GameWindowFact]
    public void BriefKeyTapsThroughXReachTheLevel()
    {
        using var flow = new WindowFlow(nameof(BriefKeyTapsThroughXReachTheLevel), output);
        var size = LaunchOptions.Start(Quiet with { Size = new ScreenSize(1280, 720) }, 0);
        const string started = "wait 1\nkey tap Enter\nwait 1";
        var start = LayoutMirror.Place(flow.Folder, "wait 1", size, "LetsStart")[0];
        // Each script repeats the whole path from the start of the level. Its 1.6 seconds of W
        // match the sleep between keydown and keyup sent below; another length could leave the
        // player out of reach of the car.
        var drive = LayoutMirror.Place(flow.Folder, started + "\nhold W 1.6\nwait 0.5", size, "OnDrive")[0];
        var pedal = LayoutMirror.Place(flow.Folder, started + "\nhold W 1.6\nwait 0.5\nkey tap E\nwait 2.5", size, "Accelerate")[0];
        var paused = LayoutMirror.Place(flow.Folder, started + "\nhold W 1.6\nwait 0.5\nkey tap E\nwait 2.5\nkey tap Escape\nwait 1", size, "Pause/Panel/Home")[0];
        var shot = Path.Combine(flow.Folder, "screen.png");

        var game = flow.StartUnscripted("--level", "0", "--ad-outcome", "none-ready");
        try
        {
            Assert.True(XInput.FindWindow(flow.Display) is not null, "xdotool found no Kerbside window");
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, start)), "the briefing did not show its Start button");
            XInput.Do(flow.Display, "keydown", "Return", "keyup", "Return");
            // The test is turned round here: ShowsWidget gives null when the button is found, so
            // that case becomes the problem and its absence the success. Waiting for it also keeps
            // W from being sent before the briefing has closed.
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, start) is null ? "the Start button still shows" : null, 20), "a tap of Enter did not start the level");
            XInput.Do(flow.Display, "keydown", "w", "sleep", "1.6", "keyup", "w");
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, drive), 20), "holding W did not walk the player to the car");
            XInput.Do(flow.Display, "keydown", "e", "keyup", "e");
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, pedal), 20), "a tap of E did not get the player into the car");
            XInput.Do(flow.Display, "keydown", "Escape", "keyup", "Escape");
            Expect(XInput.WaitUntil(flow.Display, shot, p => Pictures.ShowsWidget(p, paused), 20), "a tap of Escape did not pause the level");
        }
        finally
        {
            File.WriteAllText(Path.Combine(flow.Folder, "game-output.txt"), game.Output);
        }

        void Expect(string? problem, string what) =>
            Assert.True(problem is null, $"{what} ({problem}): see {flow.Folder}");
    }
}
