/*
 * Tests the menu's entrance animations, its music and the keys that a first menu start leaves
 * behind. The animation tests build a bare canvas through Run and step the host by hand, so the
 * elapsed time depends only on the number of steps. The sound and store tests use a MenuRig, which
 * brings up the whole menu over a given or a default store. Rigs and hosts are disposed before the
 * next one starts, because the controllers are reached through static instances.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Tween;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class AnimationAndSoundTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with a using variable
    /// straight after the call.
    /// </summary>
    private static (Host Host, PointerInput Input) Run()
    {
        var input = new PointerInput();
        var host = Host.Start(rt =>
        {
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
        });
        host.Input = input;
        return (host, input);
    }

    [Fact]
    public void A_scale_entrance_vanishes_at_once_and_grows_after_its_real_time_delay_on_game_time()
    {
        var (host, _) = Run();
        using var _h = host;
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Element("Panel", canvas.transform);
        // The panel stays inactive while the fields are set, because the entrance starts as soon
        // as the handler is enabled and would otherwise run with the defaults.
        panel.gameObject.SetActive(false);
        var anim = panel.gameObject.AddComponent<AnimationHandler>();
        anim._animStat = AnimStates.Scale;
        anim.end = new Vector3(1.5f, 1.5f, 1f);
        anim.delay = 0.5f;
        anim.timeAnim = 0.5f;
        anim._animType = EaseType.EaseOutQuad;

        // Stopping game time separates the two clocks: the delay can still pass, but the growth
        // cannot begin.
        Time.timeScale = 0f;
        panel.gameObject.SetActive(true);
        Assert.Equal(Vector3.Zero, panel.localScale);
        host.Step(40);
        // The tween is there after 40 steps, yet the scale is still zero, since the animation
        // itself follows the stopped game time.
        Assert.Equal(1, Tweener.CountOn(panel));
        Assert.Equal(Vector3.Zero, panel.localScale);

        Time.timeScale = 1f;
        // The delay was used up while game time stood still, so these steps need to cover only the
        // half-second animation.
        host.Step(32);
        Assert.Equal(anim.end, panel.localScale);

        // Each enabling starts again from the start state.
        anim.enabled = false;
        anim.enabled = true;
        Assert.Equal(Vector3.Zero, panel.localScale);
    }

    [Fact]
    public void A_move_entrance_jumps_to_its_start_slides_to_its_end_and_the_o_key_sends_it_back()
    {
        var (host, input) = Run();
        using var _h = host;
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Element("Panel", canvas.transform);
        panel.gameObject.SetActive(false);
        var anim = panel.gameObject.AddComponent<AnimationHandler>();
        // No animation state is chosen in this test, so it also pins that moving is the default.
        anim.start = new Vector3(-800, 0, 0);
        anim.end = new Vector3(0, 50, 0);
        anim.timeAnim = 0.4f;
        panel.gameObject.SetActive(true);
        // Checked before any step: enabling puts the panel at its start at once, so it is not seen
        // at its old place first.
        Assert.Equal(new Vector2(-800, 0), panel.anchoredPosition);

        host.Step(40);
        Assert.Equal(new Vector2(0, 50), panel.anchoredPosition);

        // The key plays the movement backwards from the end position, and 40 steps are again
        // enough for the 0.4 seconds.
        input.Key(Key.O);
        host.Step(40);
        Assert.Equal(new Vector2(-800, 0), panel.anchoredPosition);
    }

    [Fact]
    public void Music_off_starts_no_music_and_one_source_carries_music_and_clicks()
    {
        var store = new MemoryPreferenceStore();
        // An empty stored value counts as off; the key is present, so the default "true" is not
        // written over it.
        store.SetString(PrefKeys.IsMusicOn, "");
        using (var rig = new MenuRig(store))
        {
            // The source exists even with the music off; it just does not play.
            Assert.False(SoundController.Instance!.MusicSource!.isPlaying);
            Assert.False(SoundManager.isMusicOn());
        }

        using var on = new MenuRig();
        var player = SoundController.Instance!;
        var music = player.MusicSource!;
        Assert.True(music.isPlaying);
        // The clip is remembered so that the check after the click can tell whether the click
        // sound, played through the same source, replaced the music.
        var clip = music.clip;
        player.UpdateSoundVol(0.8f);
        Assert.Equal(0.8f, player.getVolAudioSource());
        on.Click("OpenMenu_MoreGames");
        Assert.True(music.isPlaying);
        Assert.Same(clip, music.clip);
        Assert.Equal(200, music.priority);
    }

    [Fact]
    public void A_fresh_device_holds_the_expected_keys_after_the_first_menu_start_and_a_restart_changes_none()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new MenuRig(store))
        {
            Assert.Equal(100, store.GetInt(PrefKeys.TotalCash));
            Assert.Equal(PrefKeys.Set, store.GetString(PrefKeys.SetInitialCurrency));
            foreach (var group in new[] { "Story Mission", "Survival Mission", "Bonus Mission" })
            {
                // HasKey tells a stored zero apart from a key that was never written.
                Assert.True(store.HasKey(group));
                Assert.Equal(0, store.GetInt(group));
            }
            Assert.Equal("Story Mission", store.GetString(PrefKeys.CurrentUnLockedMission));
            Assert.All(Kerbside.Game.Content.Catalogues.Default.Weapons.Names, w => Assert.Equal("NON", store.GetString(w)));
            Assert.Equal(2, store.GetInt(PrefKeys.TotalGrenades));
            Assert.Equal(PrefKeys.Set, store.GetString(PrefKeys.SetWeaponsRef));
            Assert.Equal("true", store.GetString(PrefKeys.IsMusicOn));
            // This key is checked only here, after a start of the whole menu; the managers' own
            // first-run test does not list it.
            Assert.Equal("true", store.GetString(PrefKeys.IsSoundOn));
            foreach (var absent in new[] { PrefKeys.Equiped, PrefKeys.TotalAmor, PrefKeys.Controls, "Level2_RateUs", "Level5_RateUs", "Level8_RateUs" })
            {
                Assert.False(store.HasKey(absent), absent);
            }
        }
        var before = Snapshot(store);
        // The second snapshot is taken while the new menu is up, so it includes what the start-up
        // wrote.
        using (new MenuRig(store))
        {
            Assert.Equal(before, Snapshot(store));
        }
    }

    /// <summary>
    /// Some keys hold numbers and others text, so each is read both ways and a change in either
    /// form alters the joined string. Weapon names are not in the list.
    /// </summary>
    private static string Snapshot(MemoryPreferenceStore store)
    {
        var keys = new[]
        {
            PrefKeys.TotalCash, PrefKeys.SetInitialCurrency, "Story Mission", "Survival Mission", "Bonus Mission",
            PrefKeys.CurrentUnLockedMission, PrefKeys.TotalGrenades, PrefKeys.SetWeaponsRef, PrefKeys.IsMusicOn, PrefKeys.IsSoundOn,
        };
        return string.Join(";", keys.Select(k => $"{k}={store.GetInt(k)}/{store.GetString(k)}"));
    }
}
