/*
 * Checks that the settings controls, the saved preferences and the live game state stay in step,
 * and that the menus can be worked by keys, gamepad and pointer. A typical test acts through a
 * MenuRig and then compares the widget's text, the value in the MemoryPreferenceStore and the
 * object that uses it, such as DrivingSettings, DisplaySettings or SoundController. Saved choices
 * are put in the store before the rig starts, and reusing one store for a second rig plays the
 * part of a restart. Tap and Pad each take two frames, one for the press and one for the release.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class SettingsScreenTests
{
    /// <summary>
    /// Looks the group up even while the screen is inactive, but the path must match exactly one
    /// object or Single throws.
    /// </summary>
    private static FocusGroup Focus => MenuRig.Find<FocusGroup>("Settings");

    private static string Focused => Focus.Focused!.gameObject.name;

    /// <summary>
    /// The first frame applies the key-down and queues the key-up, and the second applies that
    /// key-up. With one step the key would still be held when the next tap began.
    /// </summary>
    private static void Tap(MenuRig rig, Key key)
    {
        rig.Input.Tap(key);
        rig.Step(2);
    }

    /// <summary>
    /// Wraps the rig's input instead of dropping it, so queued pointer and key events still arrive.
    /// The rig's own source comes back only after the second frame: it never touches gamepad
    /// buttons, so returning earlier would leave the button held.
    /// </summary>
    private static void Pad(MenuRig rig, GamepadButton button)
    {
        var pad = new PadPress(rig.Input, button);
        rig.Host.Input = pad;
        rig.Step(2);
        rig.Host.Input = rig.Input;
    }

    /// <summary>Holds one gamepad button for a frame, as the window reports a pad.</summary>
    private sealed class PadPress(IInputSource rest, GamepadButton button) : IInputSource
    {
        /// <summary>
        /// Counts polls: the first reports the button down and all later ones report it up, so each
        /// press needs a new PadPress.
        /// </summary>
        private int frame;

        public void Poll(InputState state)
        {
            rest.Poll(state);
            state.SetGamepadButton(button, frame++ == 0);
        }
    }

    [Fact]
    public void TheKeyboardAloneWalksTheScreenTogglesWithEnterMovesSlidersAndEverythingIsSaved()
    {
        using var rig = new MenuRig();
        rig.Click("OpenScreen_Settings");
        Assert.Equal("ToggleMusic", Focused);
        Assert.True(MenuRig.Active("Settings/FocusFrame"));

        Tap(rig, Key.Right);
        Assert.Equal("ToggleControls", Focused);
        Tap(rig, Key.Down);
        Assert.Equal("ToggleAutoReverse", Focused);
        // One Enter has to reach three places: the stored text, the caption and the live driving
        // setting.
        Tap(rig, Key.Enter);
        Assert.Equal("true", rig.Store.GetString(PrefKeys.AutoReverse));
        Assert.Equal("AUTO REVERSE: ON", rig.Driver.TextAt("ToggleAutoReverse"));
        Assert.True(DrivingSettings.AutoReverse);

        Tap(rig, Key.Down);
        Assert.Equal("keySteering", Focused);
        // On a slider Right changes the value and does not cross to another column, so the focus
        // stays put. The two presses end at 120, stored as a percentage and used as the factor
        // 1.2.
        Tap(rig, Key.Right);
        Tap(rig, Key.Right);
        Assert.Equal(120, rig.Store.GetInt(PrefKeys.SteerSensitivityKeys));
        Assert.Equal(1.2f, DrivingSettings.KeySteerSensitivity, 3);
        Assert.Contains("STEERING, KEYS: 120%", rig.Driver.TextAt("keySteeringRow"), StringComparison.Ordinal);
        Assert.Equal("keySteering", Focused);

        Tap(rig, Key.Down);
        Tap(rig, Key.Down);
        Assert.Equal("CycleCameraView", Focused);
        // Enter cycles the views. A fresh store reads as Near, so the first press gives Far and
        // the second TopDown.
        Tap(rig, Key.Enter);
        Assert.Equal("Far", rig.Store.GetString(PrefKeys.CameraView));
        Tap(rig, Key.Enter);
        Assert.Equal("TopDown", rig.Store.GetString(PrefKeys.CameraView));
        Assert.Equal("CAMERA: TOP-DOWN", rig.Driver.TextAt("CycleCameraView"));

        // Across to the other column, level with the camera row, and down to the overlay.
        Tap(rig, Key.Left);
        Assert.Equal("ToggleFullScreen", Focused);
        Tap(rig, Key.Down);
        Tap(rig, Key.Down);
        Assert.Equal("ToggleFrameTimeOverlay", Focused);
        // The overlay is on until switched off, so the first Enter writes "false".
        Tap(rig, Key.Enter);
        Assert.Equal("false", rig.Store.GetString(PrefKeys.FrameTimeOverlay));
        Assert.False(FPSDisplay.Instance!.visible);

        // Below the overlay the ghost car, level with the keys button across: the last row, nothing below it.
        Tap(rig, Key.Down);
        Assert.Equal("ToggleGhost", Focused);
        Tap(rig, Key.Down);
        Assert.Equal("ToggleGhost", Focused);
        Tap(rig, Key.Right);
        Assert.Equal("OpenScreen_KeyBindings", Focused);
        // The settings nobody touched keep their keys unwritten.
        foreach (var key in new[] { PrefKeys.FullScreen, PrefKeys.VSync, PrefKeys.MusicVolume, PrefKeys.SoundVolume, PrefKeys.SteerSensitivityWheel })
        {
            Assert.False(rig.Store.HasKey(key), key);
        }

        // The back button is in reach too: up the column and into the corner.
        for (var i = 0; i < 12; i++)
        {
            Tap(rig, Key.Up);
        }
        Assert.Equal("BackButtonPressed", Focused);
        Tap(rig, Key.Enter);
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("MainMenu"));
        Assert.False(MenuRig.Active("Settings"));
    }

    [Fact]
    public void TheMainMenuReachesTheSettingsByKeysAndShowsItsFrameOnlyOnceAKeyIsUsed()
    {
        using var rig = new MenuRig();
        var menu = MenuRig.Find<FocusGroup>("MainMenu");
        Assert.Equal("SelectAndLoadStoryMode", menu.Focused!.gameObject.name);
        // Asks for an empty list because MenuRig.Active is also false when two objects match.
        Assert.Empty(ScenePaths.FindAll("MainMenu/FocusFrame", activeOnly: true));
        // The first key shows the frame where the focus is; the next ones move it.
        Tap(rig, Key.Down);
        Assert.True(MenuRig.Active("MainMenu/FocusFrame"));
        Assert.Equal("SelectAndLoadStoryMode", menu.Focused!.gameObject.name);
        for (var i = 0; i < 3; i++)
        {
            Tap(rig, Key.Down);
        }
        Tap(rig, Key.Left);
        Tap(rig, Key.Left);
        Assert.Equal("OpenScreen_Settings", menu.Focused!.gameObject.name);
        Tap(rig, Key.Enter);
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("Settings"));
        Assert.Equal("ToggleMusic", Focused);
        // The Enter that opened the screen does not also work the screen's first control.
        Assert.Equal("true", rig.Store.GetString(PrefKeys.IsMusicOn));
    }

    // A keyboard player leaves a screen with Escape, as in any game; eight Ups to the corner is no way back.
    [Theory]
    [InlineData("OpenScreen_Settings", "Settings")]
    [InlineData("SelectAndLoadStoryMode", "LevelSelection")]
    [InlineData("OpenScreen_WeaponsScreen", "WeaponsScreen")]
    public void EscapeLeavesAMenuScreenAsItsBackButtonDoes(string open, string screen)
    {
        using var rig = new MenuRig();
        rig.Click(open);
        Assert.True(MenuRig.Active(screen));
        Tap(rig, Key.Escape);
        // Tap runs only two frames, so the screens get time to change over before their state is
        // read.
        rig.Step(MenuRig.Settle);
        Assert.False(MenuRig.Active(screen));
        Assert.True(MenuRig.Active("MainMenu"));
        // On the main menu itself Escape stays put: leaving the game is the quit button's choice.
        Tap(rig, Key.Escape);
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("MainMenu"));
        Assert.False(MenuRig.Active("ExitPanel"));
    }

    [Fact]
    public void TheQuitPanelOverTheMainMenuTakesTheKeysAndEnterStays()
    {
        using var rig = new MenuRig();
        rig.Click("OpenMenu_QuitGamePanel");
        Assert.True(MenuRig.Active("ExitPanel"));
        // The panel starts on the button that stays, so a hasty Enter does not quit.
        Assert.Equal("NoBtnPressed", MenuRig.Find<FocusGroup>("ExitPanel").Focused!.gameObject.name);
        // The menu below is covered: its focus stays where it was.
        var menu = MenuRig.Find<FocusGroup>("MainMenu");
        // Kept by reference to show that the Left below moves the panel's focus and leaves the
        // covered menu's alone.
        var before = menu.Focused;
        Tap(rig, Key.Left);
        Assert.Same(before, menu.Focused);
        Assert.Equal("YesBtnPressed", MenuRig.Find<FocusGroup>("ExitPanel").Focused!.gameObject.name);
        // Returns from YesBtnPressed to NoBtnPressed, so that the Enter takes the staying choice.
        Tap(rig, Key.Right);
        Tap(rig, Key.Enter);
        rig.Step(MenuRig.Settle);
        Assert.False(MenuRig.Active("ExitPanel"));
        Assert.True(rig.Host.Running);
    }

    [Fact]
    public void TheGamepadDPadAndSouthButtonDoTheSameAndThePointerMovesTheFocus()
    {
        using var rig = new MenuRig();
        rig.Click("OpenScreen_Settings");
        Pad(rig, GamepadButton.DPadDown);
        Pad(rig, GamepadButton.DPadDown);
        Assert.Equal("ToggleSound", Focused);
        // South acts as Enter does; sound starts on, so one press stores "false".
        Pad(rig, GamepadButton.South);
        Assert.Equal("false", rig.Store.GetString(PrefKeys.IsSoundOn));
        Pad(rig, GamepadButton.DPadDown);
        // A fresh run has the effects at 0.35, and one press to the left gives 0.3, not 0.25.
        Pad(rig, GamepadButton.DPadLeft);
        Assert.Equal(0.3f, PlayerSettings.SoundVolume()!.Value, 3);

        // The click does two things: it moves the focus off the slider and switches the mirror
        // setting from on to off.
        rig.Click("ToggleRearView");
        Assert.Equal("ToggleRearView", Focused);
        Assert.Equal("false", rig.Store.GetString(PrefKeys.RearView));
    }

    [Fact]
    public void TheSoundSliderSetsTheEffectsAloneAndTheMusicVolumeHoldsForEveryPiece()
    {
        var store = new MemoryPreferenceStore();
        // A block, not a using declaration, so the first run has ended before the second starts on
        // the same store.
        using (var rig = new MenuRig(store))
        {
            var player = SoundController.Instance!;
            var music = player.MusicSource!;
            // Both volumes start at the same 0.35, so moving one slider would show at once if it
            // also moved the other.
            Assert.Equal(0.35f, music.volume);
            Assert.Equal(0.35f, player.effectsVolume);
            rig.Click("OpenScreen_Settings");

            Slide(rig, "soundVolume", 0.8f);
            Assert.Equal(80, store.GetInt(PrefKeys.SoundVolume));
            // Compared to two decimals because the slider is set by a screen position, while the
            // store holds the whole percentage 80.
            Assert.Equal(0.8f, player.effectsVolume, 2);
            Assert.Equal(0.35f, music.volume);
            Assert.Equal("SOUND VOLUME: 80%", rig.Driver.TextAt("soundVolumeRow/Caption"));

            Slide(rig, "musicVolume", 0.2f);
            Assert.Equal(20, store.GetInt(PrefKeys.MusicVolume));
            Assert.Equal(0.2f, music.volume, 2);
            Assert.Equal(0.8f, player.effectsVolume, 2);
            // Another piece keeps the player's volume, not its own level.
            player.PlayInGameMusic();
            Assert.Equal(0.2f, music.volume, 2);
        }

        // Saved: a new run starts the menu music at the player's volume and shows both.
        using var again = new MenuRig(store);
        Assert.Equal(0.2f, SoundController.Instance!.MusicSource!.volume, 2);
        Assert.Equal(0.8f, SoundController.Instance.effectsVolume, 2);
        again.Click("OpenScreen_Settings");
        Assert.Equal(0.2f, MenuRig.Find<Slider>("musicVolume").value, 2);
        Assert.Equal(0.8f, MenuRig.Find<Slider>("soundVolume").value, 2);
    }

    [Fact]
    public void FullScreenAndVSyncGoThroughTheDisplaySettingsAndTheWindowsOwnKeyIsSavedAndShown()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.VSync, "false");
        using var rig = new MenuRig(store);
        // Carries the stored display choices into this run's DisplaySettings. VSync was stored as
        // off, and full screen has no stored key and reads as off.
        PlayerSettings.ApplyDisplay(rig.Host.Runtime);
        var display = DisplaySettings.Of(rig.Host.Runtime);
        Assert.False(display.VSync);
        Assert.False(display.FullScreen);
        rig.Click("OpenScreen_Settings");
        Assert.Equal("VSYNC: OFF", rig.Driver.TextAt("ToggleVSync"));

        rig.Click("ToggleFullScreen");
        Assert.True(display.FullScreen);
        Assert.Equal("true", store.GetString(PrefKeys.FullScreen));
        Assert.Equal("FULL SCREEN: ON", rig.Driver.TextAt("ToggleFullScreen"));
        rig.Click("ToggleVSync");
        Assert.True(display.VSync);
        Assert.Equal("true", store.GetString(PrefKeys.VSync));

        // The window's full-screen key changes the request itself.
        var version = display.Version;
        display.FullScreen = false;
        Assert.Equal(version + 1, display.Version);
        Assert.Equal("false", store.GetString(PrefKeys.FullScreen));
        // The version and the store change as soon as the property is set, but the caption is read
        // only after a frame has run.
        rig.Step();
        Assert.Equal("FULL SCREEN: OFF", rig.Driver.TextAt("ToggleFullScreen"));
    }

    [Fact]
    public void ALevelStartsWithTheSavedCameraViewAndDrivingSettingsAndTheOverlayAsSaved()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.CameraView, "TopDown");
        store.SetString(PrefKeys.AutoReverse, "true");
        // Steering is stored in percent and used as a factor, so 150 becomes 1.5; the 9000 below
        // is held at the upper limit of 2.
        store.SetInt(PrefKeys.SteerSensitivityWheel, 150);
        store.SetInt(PrefKeys.SteerSensitivityKeys, 9000);
        using var run = new GameplayRun(0, store: store);
        // The camera object is looked up even if it is inactive, since only its view setting
        // matters here.
        Assert.Equal(ChaseView.TopDown, run.Object("CamManager", activeOnly: false).GetComponent<ChaseCamera>()!.view);
        Assert.True(DrivingSettings.AutoReverse);
        Assert.Equal(1.5f, DrivingSettings.WheelSteerSensitivity);
        // Out of range reads as the nearest allowed value.
        Assert.Equal(2f, DrivingSettings.KeySteerSensitivity);
        // This store holds no overlay choice, so the overlay shows by default.
        Assert.True(FPSDisplay.Instance!.visible);
    }

    /// <summary>
    /// The second value is the expected result, not the saved choice: auto reverse is stored as
    /// "true" in both rows, and autoplay must ignore it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnAutoplayRunDrivesTheCarsAsTunedWhateverThePlayerChose(bool autoplay, bool autoReverse)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.AutoReverse, "true");
        store.SetInt(PrefKeys.SteerSensitivityKeys, 50);
        // The menu is not entered, as the test needs only the runtime and its services. The launch
        // options must be set before ApplyDriving, which behaves differently under autoplay.
        using var rig = new MenuRig(store, enter: false);
        rig.Host.Runtime.SetService(LaunchOptions.Start(new Engine.Hosting.RunOptions { Headless = true }, 0, autoplay));
        PlayerSettings.ApplyDriving();
        Assert.Equal(autoReverse, DrivingSettings.AutoReverse);
        // The stored 50 percent gives 0.5 in a normal run, while autoplay keeps the neutral factor
        // 1.
        Assert.Equal(autoplay ? 1f : 0.5f, DrivingSettings.KeySteerSensitivity);
    }

    /// <summary>
    /// Only the exact names count. The "2" row matters because Enum.TryParse also accepts numbers,
    /// so a bare parse would not fall back to Near; "topdown" shows that case matters too.
    /// </summary>
    [Theory]
    [InlineData(null, ChaseView.Near)]
    [InlineData("Far", ChaseView.Far)]
    [InlineData("topdown", ChaseView.Near)]
    [InlineData("2", ChaseView.Near)]
    [InlineData("", ChaseView.Near)]
    public void ASavedCameraViewOtherThanTheNamesReadsAsNear(string? saved, ChaseView expected)
    {
        var store = new MemoryPreferenceStore();
        // Null leaves the key out altogether, which is a different case from the stored empty text
        // in the last row.
        if (saved is not null)
        {
            store.SetString(PrefKeys.CameraView, saved);
        }
        using var rig = new MenuRig(store, enter: false);
        Assert.Equal(expected, PlayerSettings.CameraView());
    }

    [Fact]
    public void TheOverlayStaysHiddenFromTheFirstFrameWhenSwitchedOffAndF3SavesItsState()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.FrameTimeOverlay, "false");
        using var rig = new MenuRig(store);
        Assert.False(FPSDisplay.Instance!.visible);
        // The overlay was stored as off, so this press must both show it and overwrite the saved
        // "false".
        Tap(rig, Key.F3);
        Assert.True(FPSDisplay.Instance.visible);
        Assert.Equal("true", store.GetString(PrefKeys.FrameTimeOverlay));
    }

    /// <summary>
    /// Presses and releases at a share of the slider's width, halfway up, with no move between. On
    /// a slider 200 wide that begins at x = 100, a share of 0.8 lands at x = 260. Press and release
    /// get a frame each, and no time is added for animations, so the result must be readable
    /// straight away.
    /// </summary>
    private static void Slide(MenuRig rig, string path, float share)
    {
        var r = MenuRig.Find<Slider>(path).RectOf().ScreenRect;
        var at = new Vector2(r.x + (r.width * share), r.center.Y);
        rig.Input.Add(InputEventKind.PointerDown, at);
        rig.Step();
        rig.Input.Add(InputEventKind.PointerUp, at);
        rig.Step();
    }
}
