/*
 * Covers two corners of the front end: scene loads asked for by name when the build has no such
 * scene, and the sound settings, both as first shown and as switched by the player. Each test
 * makes its own MenuRig and disposes it at the end. A component is either built by hand, so that
 * it can be watched alone, or reached through the rig's clicks and pointer input. Results are read
 * from labels, the preference store, the log and the music source.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class DirectLoadAndSettingsTests
{
    [Fact]
    public void Direct_loads_of_scenes_the_build_lacks_log_one_line_hide_the_panel_and_keep_the_scene()
    {
        using var rig = new MenuRig();
        var holder = new GameObject("MissionSelection");
        var loads = holder.AddComponent<MissionSelection>();
        loads.loadingPanel = new GameObject("loadingPanel");
        loads.loadingPanel.SetActive(false);

        loads.LoadSurvivalMode();
        loads.LoadLevelMode();
        // Both loads are asked for before any step, so the checks below see what is left after two
        // refusals in a row.
        rig.Step(5);

        Assert.False(loads.loadingPanel.activeSelf);
        Assert.Equal("MainMenuUI", SceneManager.GetActiveScene().Name);
        // Assert.Single fails on no match as well as on two, so a refused load must log its line
        // exactly once.
        Assert.Single(rig.Log.Lines, l => l.Contains("\"ArabicScene\" is not in the build", StringComparison.Ordinal));
        Assert.Single(rig.Log.Lines, l => l.Contains("\"LevelSelection\" is not in the build", StringComparison.Ordinal));

        // The active scene has the same name before and after this, so the name alone cannot prove
        // a reload; the empty search for the holder object does.
        loads.BackClicked();
        rig.Step(2);
        Assert.Equal("MainMenuUI", SceneManager.GetActiveScene().Name);
        // The menu was loaded afresh: the old scene's objects are gone.
        Assert.Empty(ScenePaths.FindAll("MissionSelection", activeOnly: false));
    }

    [Fact]
    public void Showing_the_settings_reads_the_sound_settings_without_writing_their_defaults()
    {
        // The menu is not entered here, because entering it leaves IsMusicOn stored as "true" and
        // the HasKey checks below need a store nobody has written to.
        using var rig = new MenuRig(enter: false);
        var go = new GameObject("Settings");
        // The object is off while the component is added and given its labels, so the screen is
        // first shown with both fields set.
        go.SetActive(false);
        var settings = go.AddComponent<SettingsScreen>();
        settings.MusicState = new GameObject("MusicState").AddComponent<Text>();
        settings.SoundState = new GameObject("SoundState").AddComponent<Text>();
        go.SetActive(true);
        Assert.Equal("SOUND: ON", settings.SoundState.text);
        Assert.Equal("MUSIC: ON", settings.MusicState.text);
        Assert.False(rig.Store.HasKey(PrefKeys.IsSoundOn));
        Assert.False(rig.Store.HasKey(PrefKeys.IsMusicOn));

        // A missing key reads as ON, but a key stored with empty text reads as OFF. Hiding and
        // showing the object makes the screen read the store again.
        rig.Store.SetString(PrefKeys.IsSoundOn, "");
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("SOUND: OFF", settings.SoundState.text);
    }

    [Fact]
    public void The_settings_controls_switch_music_sound_and_volume()
    {
        using var rig = new MenuRig();
        rig.Click("OpenScreen_Settings");
        var music = SoundController.Instance!.MusicSource!;

        rig.Click("ToggleMusic");
        Assert.Equal("false", Prefs.GetString(PrefKeys.IsMusicOn));
        Assert.False(music.isPlaying);
        Assert.Equal("MUSIC: OFF", rig.Driver.TextAt("ToggleMusic"));
        rig.Click("ToggleMusic");
        Assert.True(music.isPlaying);

        rig.Click("ToggleSound");
        Assert.Equal("false", Prefs.GetString(PrefKeys.IsSoundOn));
        Assert.Equal("SOUND: OFF", rig.Driver.TextAt("ToggleSound"));

        var slider = MenuRig.Find<Slider>("musicVolume");
        var r = slider.RectOf().ScreenRect;
        // The press lands at nine tenths of the slider's width and half its height, which should
        // give a volume of 0.9. Press and release go in separate steps, and the result is compared
        // to two decimals.
        rig.Input.Add(Engine.Core.InputEventKind.PointerDown, new System.Numerics.Vector2(r.x + (r.width * 0.9f), r.center.Y));
        rig.Step();
        rig.Input.Add(Engine.Core.InputEventKind.PointerUp, new System.Numerics.Vector2(r.x + (r.width * 0.9f), r.center.Y));
        rig.Step();
        Assert.Equal(0.9f, music.volume, 2);
    }
}
