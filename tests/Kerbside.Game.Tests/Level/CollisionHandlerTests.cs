/*
 * Passes hits straight to CollisionHandler.OnHit on a HudFixture, without any physics, and follows
 * them to the damage total, the HUD message, the sounds and the failed state. The tests enable the
 * handler and run a moment before the first hit, because damage can only be taken from then on.
 * Run moves the time on, which decides whether a later hit falls within the grace period of an
 * earlier one.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Audio;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class CollisionHandlerTests
{
    /// <summary>
    /// The damage per hit depends on the level. Level 3 adds 35, so two hits show 35% and 70% and
    /// the third passes 100; level 6 adds 50 and needs two hits; level 11 adds 100 at once.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "Damaged 35%", "Damaged 70%", "Your Car Is Damaged" })]
    [InlineData(6, new[] { "Damaged 50%", "Your Car Is Damaged" })]
    [InlineData(11, new[] { "Your Car Is Damaged" })]
    public void EachCountedHitAddsTheLevelsTierUntilTheCarIsWrecked(int level, string[] messages)
    {
        using var f = new HudFixture(selectedLevel: level);
        f.Hud.LetsStart();
        f.Damage.enabled = true;
        f.Run(0.1);
        foreach (var message in messages)
        {
            f.Damage.OnHit("Environment", "Wall");
            Assert.Equal(message, f.DamageText.text);
            Assert.True(f.Shown(f.DamageText.gameObject));
            // Just long enough for the grace period to end, so the next hit counts. After the last
            // hit it also lets the prompt before failure open and stop the time.
            f.Run(3.05);
        }
        Assert.True(f.Shown(f.Hud.beforeFail!.gameObject));
        Assert.Equal(0f, f.TimeScale);
    }

    [Fact]
    public void ACountedHitSoundsAHitAndTheWreckABlast()
    {
        using var f = new HudFixture(selectedLevel: 6);
        new GameObject(nameof(SoundController)).AddComponent<SoundController>().UseStockClips();
        f.Damage.enabled = true;
        f.Run(0.1);
        var voices = Runtime.Current.GetSystem<AudioMixer>().Voices;
        f.Damage.OnHit("Environment", "Wall");
        Assert.True(voices.IsSounding(StockClips.Hit));
        Assert.False(voices.IsSounding(StockClips.Blast));
        f.Run(3.05);
        // The second hit takes level 6 from 50 to 100, so the wreck's own sound is due.
        f.Damage.OnHit("Environment", "Wall");
        Assert.True(voices.IsSounding(StockClips.Blast));
    }

    [Theory]
    [InlineData(1.0, 35)]
    [InlineData(3.5, 70)]
    public void HitsWithinTheGracePeriodCountOnce(double apart, int expected)
    {
        using var f = new HudFixture(selectedLevel: 3);
        f.Damage.enabled = true;
        f.Run(0.1);
        // The grace period is shared between tags: a hit by another car 1 second later is dropped
        // and leaves 35, while one 3.5 seconds later makes 70.
        f.Damage.OnHit("OtherVehicles", "Traffic");
        f.Run(apart);
        f.Damage.OnHit("Player", "Second car");
        Assert.Equal(expected, f.Damage.damagAmount);
    }

    [Fact]
    public void UnlistedTagsNeitherDamageNorLog()
    {
        using var f = new HudFixture();
        f.Damage.enabled = true;
        f.Run(0.1);
        // Taken after the start, so that lines logged by then do not count.
        var lines = f.Log.Count;
        f.Damage.OnHit("Untagged", "Lamp");
        f.Damage.OnHit("Front", "Marker");
        Assert.Equal(0, f.Damage.damagAmount);
        Assert.Equal(lines, f.Log.Count);
    }

    [Fact]
    public void AfterAReviveTheNextHitAddsToZero()
    {
        using var f = new HudFixture(selectedLevel: 11);
        f.Hud.LetsStart();
        f.Damage.enabled = true;
        f.Run(0.1);
        f.Damage.OnHit("Environment", "Wall");
        f.Run(1.6);
        Assert.Equal(0f, f.TimeScale);
        // The revive clears the total and also starts a time in which hits are ignored, so the hit
        // right after it leaves 0. After 2.1 seconds one hit is worth the full 100 again.
        f.Hud.CallBackAfterVideo();
        Assert.Equal(0, f.Damage.damagAmount);
        f.Damage.OnHit("Environment", "Wall");
        Assert.Equal(0, f.Damage.damagAmount);
        f.Run(2.1);
        f.Damage.OnHit("Environment", "Wall");
        Assert.Equal(100, f.Damage.damagAmount);
    }

    [Fact]
    public void HittingTheBystanderFailsEvenDuringAShownPercentage()
    {
        using var f = new HudFixture(selectedLevel: 2);
        f.Hud.LetsStart();
        f.Damage.enabled = true;
        f.Run(0.1);
        f.Damage.OnHit("Environment", "Wall");
        f.Run(0.5);
        // Comes only half a second after a counted hit, yet the grace period does not hold it
        // back. The fail flag is set within 0.3 seconds and the panel follows within 2 more.
        f.Damage.OnHit("Parker2", "Parker");
        Assert.Equal("You Killed The Parker Guy.", f.DamageText.text);
        f.Run(0.3);
        Assert.True(f.Hud.isGameFail);
        Assert.True(f.Log.Contains("mission failed"));
        f.Run(2);
        Assert.True(f.Shown(f.Hud.Fail));
    }

    [Fact]
    public void AHandlerStaysOffUntilTheVehicleIsEntered()
    {
        using var f = new HudFixture();
        Assert.False(f.Damage.enabled);
        // Creating the handler does not make it the current instance; that takes enabling it and a
        // short run.
        Assert.Null(CollisionHandler._instance);
        Assert.False(f.Damage.canTakeDamage);
        f.Damage.enabled = true;
        f.Run(0.05);
        Assert.Same(f.Damage, CollisionHandler._instance);
        Assert.True(f.Damage.canTakeDamage);
    }
}
