/*
 * Checks the same filling gauge inside full levels run by GameplayRun, where the HUD, the pads and
 * the character come from the level itself. Three tests skip driving: they switch the pad on by
 * hand and stand a bare tagged body on it. The last one goes the whole way with the van, using the
 * E key both to get in and to get out. Fill reads the shared gauge image even while it is hidden.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Parking;

[Collection("run")]
public class GaugeTests
{
    /// <summary>A resting body tagged "Player" that stands on a pad while it is placed there.</summary>
    private static Rigidbody Visitor(Vector2 at)
    {
        // The "Player" tag is what makes the pad count this body. It has one collider, so the
        // gauge fills at a quarter per second.
        var go = new GameObject("Visitor") { tag = "Player" };
        go.transform.position = Ground.ToWorld(at);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        go.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 3f);
        return rb;
    }

    /// <summary>
    /// The gauge is inactive whenever nothing is filling, so the lookup has to include inactive
    /// objects.
    /// </summary>
    private static Image Fill(GameplayRun run) => run.Object("parkingFill", activeOnly: false).GetComponent<Image>()!;

    [Fact]
    public void AStayThatEndsBeforeTheGaugeIsFullLosesItAll()
    {
        using var run = new GameplayRun(1);
        run.Key(Key.Enter);
        // Nobody gets into a car here, so the pad would stay inactive without this.
        run.Object("Section01/Places/pad", activeOnly: false).SetActive(true);
        var visitor = Visitor(new Vector2(8f, 6.5f));
        // About 3.9 * 0.25 = 0.975, less a few frames before the body is noticed.
        run.Host.StepSeconds(3.9);
        Assert.True(run.Shown("parkingFill"));
        Assert.InRange(Fill(run).fillAmount, 0.93f, 0.99f);
        visitor.transform.position = Ground.ToWorld(new Vector2(8f, 20f));
        run.Host.Step(3);
        Assert.False(run.Shown("parkingFill"));
        Assert.Equal(0f, Fill(run).fillAmount);
        visitor.transform.position = Ground.ToWorld(new Vector2(8f, 6.5f));
        // One second from empty gives about 0.25. Had the earlier stay been kept, the gauge would
        // have been full by now.
        run.Host.StepSeconds(1);
        Assert.InRange(Fill(run).fillAmount, 0.2f, 0.3f);
        Assert.False(run.Hud.isGameComplete);
    }

    [Fact]
    public void AFullGaugeCompletesOnceResetsAndHides()
    {
        using var run = new GameplayRun(1);
        run.Key(Key.Enter);
        var pad = run.Object("Section01/Places/pad", activeOnly: false);
        pad.SetActive(true);
        Visitor(new Vector2(8f, 6.5f));
        run.Host.StepSeconds(4.1);
        Assert.True(run.Hud.isGameComplete);
        Assert.Equal(1, run.Log.CountOf("Level Completed"));
        Assert.False(run.Shown("parkingFill"));
        Assert.Equal(0f, Fill(run).fillAmount);
        // The visitor is still standing there, and 6 s would be enough for a second complete fill.
        run.Host.StepSeconds(6);
        Assert.Equal(1, run.Log.CountOf("Level Completed"));
        Assert.True(pad.GetComponent<SimpleParkingManager>()!.IsCompleted);
    }

    [Fact]
    public void AGaugeFilledAfterAFailedMissionIsIgnoredByTheHud()
    {
        using var run = new GameplayRun(1);
        run.Key(Key.Enter);
        // The failure comes first, so the pad still logs its completion but the HUD keeps the Fail
        // panel.
        run.Hud.Func_Fail();
        run.Object("Section01/Places/pad", activeOnly: false).SetActive(true);
        Visitor(new Vector2(8f, 6.5f));
        run.Host.StepSeconds(4.2);
        Assert.True(run.Log.Contains("Level Completed"));
        Assert.False(run.Hud.isGameComplete);
        Assert.True(run.Shown("Fail"));
        Assert.False(run.Shown("Complete"));
    }

    [Fact]
    public void AMultiPadSendsTheSameVanOnToItsNextPlace()
    {
        using var run = new GameplayRun(4);
        run.Key(Key.Enter);
        var van = run.Object("Section04/Vehicles/van");
        run.Place(new Vector2(-22f, 15.8f));
        run.Host.Step(2);
        run.Key(Key.E);
        run.Host.StepSeconds(2.1);
        var loading = run.Object("Section04/Places/loading");
        var bay = run.Object("Section04/Places/bay", activeOnly: false);
        // Moved straight onto the loading pad; the 4.2 s that follow cover the 4 s of filling.
        van.transform.SetPositionAndRotation(Ground.ToWorld(new Vector2(27f, 22f)), Quaternion.Identity);
        run.Host.StepSeconds(4.2);
        Assert.True(run.Shown("OnGetOut"));
        Assert.False(van.GetComponent<CarController>()!.enabled);
        Assert.False(van.GetComponent<BoxCollider>()!.enabled);
        Assert.False(run.Shown("vehicleControls"));

        // With the van parked, the same key that got the player in now triggers getting out.
        run.Key(Key.E);
        run.Host.StepSeconds(2.6);
        Assert.False(loading.activeSelf);
        Assert.True(van.GetComponent<BoxCollider>()!.enabled);
        Assert.Same(bay, van.GetComponent<ParticleManager>()!.parkingParticle);
        Assert.True(run.Character.activeSelf);

        // 24.8 is 2.2 m beside the van at 27, close enough for it to become CurrentVehicle again.
        run.Place(new Vector2(24.8f, 22f));
        run.Host.Step(2);
        Assert.Same(van, run.GetIn.CurrentVehicle);
        run.Key(Key.E);
        run.Host.StepSeconds(2.1);
        // Getting in switches on the bay recorded at the hand-over, and the level is still open
        // because the loading pad did not complete it.
        Assert.True(bay.activeSelf);
        Assert.False(run.Hud.isGameComplete);
    }
}
