/*
 * Checks the parking rules inside whole levels run by GameplayRun. InVehicle gets the character
 * into a car, which then stays where it stands while SetAll writes the bay's six flags by hand, so
 * timing, colours, completion and hand-over are tested without driving. The two trigger tests skip
 * the car altogether and pass made-up colliders straight to the trigger methods. Because the flags
 * are plain fields that keep their value, a test sets them once and then runs game time.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Parking;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which matters
/// because the tests read static state such as the game clock and the preferences.
/// </summary>
[Collection("run")]
public class ParkingTests
{
    /// <summary>Starts a level, walks the character into the vehicle's get-in zone and drives off with it.</summary>
    private static GameplayRun InVehicle(int level, string vehicle)
    {
        // The steps depend on each other: Enter starts play, the character is put 2.2 m to the
        // side of the car, two frames let the zone notice it, and E begins getting in. After 2.1 s
        // the character must be gone, which proves that the sequence has ended. The caller owns
        // the returned run and disposes it.
        var run = new GameplayRun(level);
        run.Key(Key.Enter);
        var car = run.Object($"Section{level:00}/Vehicles/{vehicle}");
        run.Place(Ground.FromWorld(car.transform.position) + new Vector2(-2.2f, 0f));
        run.Host.Step(2);
        run.Key(Key.E);
        run.Host.StepSeconds(2.1);
        Assert.False(run.Character.activeSelf);
        return run;
    }

    /// <summary>
    /// With value true and front false, five flags are set and only the front one is missing, as
    /// for a car parked back to front. With value false all six are cleared, whatever front says.
    /// </summary>
    private static void SetAll(ParkingManager bay, bool value, bool front = true)
    {
        bay.t0 = bay.t1 = bay.t2 = bay.t3 = bay.tBack = value;
        bay.tFront = value && front;
    }

    /// <summary>
    /// Each step is the time to run, whether the flags are set, and whether the front flag joins
    /// them. In the second row the flags hold for 1.4 s twice, 2.8 s in all, yet neither stretch
    /// reaches 1.5 s, so the car must not park.
    /// </summary>
    public static TheoryData<string, (double Seconds, bool Flags, bool Front)[], bool> Settling => new()
    {
        { "six flags for 1.5 s park", [(1.55, true, true)], true },
        { "1.4 s then a lost corner does not park", [(1.4, true, true), (0.2, false, true), (1.4, true, true)], false },
        { "after a lost corner a further full 1.5 s parks", [(1.4, true, true), (0.2, false, true), (1.55, true, true)], true },
        { "back to front never parks", [(3, true, false)], false },
    };

    [Theory]
    [MemberData(nameof(Settling))]
    public void TheBaySettlesOnlyAfterAnUnbrokenStretchOfAllSixFlags(string what, (double Seconds, bool Flags, bool Front)[] steps, bool parked)
    {
        using var run = InVehicle(0, "car");
        var bay = run.Object("Section00/Places/bay").GetComponent<ParkingManager>()!;
        foreach (var (seconds, flags, front) in steps)
        {
            SetAll(bay, flags, front);
            // One frame lets the bay read the new flags. Text and colour are checked before the
            // long run, because a bay that parks during it hides the text again.
            run.Host.Step();
            Assert.Equal(flags && front, run.Shown("StopHere"));
            // Six flags give Right, five without the front give Lined, and none give NotRight.
            Assert.Equal(flags && front ? ParkingManager.Right : flags ? ParkingManager.Lined : ParkingManager.NotRight, bay.ParkRenderer!.material.color);
            run.Host.StepSeconds(seconds);
        }
        Assert.True(parked == bay.IsParked, what);
        // This bay is the last of its level, so parking in it and completing the game must go
        // together.
        Assert.Equal(parked, run.Hud.isGameComplete);
    }

    [Fact]
    public void AParkedLastBayCompletesOnceStaysGreenAndKeepsTheDrivingControls()
    {
        using var run = InVehicle(0, "car");
        var bay = run.Object("Section00/Places/bay").GetComponent<ParkingManager>()!;
        var car = run.Object("Section00/Vehicles/car");
        SetAll(bay, true);
        // A little over the 1.5 s wait, so the bay has just parked.
        run.Host.StepSeconds(1.6);
        Assert.True(bay.IsParked);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(car.GetComponent<CarController>()!.enabled);
        Assert.False(run.Shown("StopHere"));
        Assert.False(run.Shown("OnGetOut"));
        Assert.True(run.Shown("vehicleControls"));
        // The frozen car's colliders may leave the volumes: the bay stays as it was.
        SetAll(bay, false);
        // Long enough for the completion panel to appear, and twice the settling time, so a bay
        // that still listened to its flags would have changed by now.
        run.Host.StepSeconds(3);
        Assert.Equal(ParkingManager.Right, bay.ParkRenderer!.material.color);
        Assert.True(run.Shown("Complete"));
        Assert.Equal(1, Prefs_Progress());
    }

    private static int Prefs_Progress() => Kerbside.Engine.Storage.Prefs.GetInt("Story Mission");

    /// <summary>
    /// 0 and 5 lie just outside the valid range at either end, and 3 lies within it.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void OnlyCornersOneToFourCount(int tNum, bool setsAFlag)
    {
        using var run = new GameplayRun(0);
        var bay = run.Object("Section00/Places/bay", activeOnly: false).GetComponent<ParkingManager>()!;
        var corner = new GameObject("Corner").AddComponent<ParkingTrigger>();
        corner.tNum = tNum;
        corner.tManager = bay;
        var body = new GameObject("Body") { tag = "Player" }.AddComponent<BoxCollider>();
        // Called directly, so neither physics nor an active bay is needed.
        corner.OnTriggerStay(body);
        Assert.Equal(setsAFlag, bay.t0 || bay.t1 || bay.t2 || bay.t3);
    }

    /// <summary>
    /// The value 7 is no named trigger type. Those two rows pin down that anything other than Front
    /// behaves as a back volume: it reacts to the Back marker and ignores the Front one.
    /// </summary>
    [Theory]
    [InlineData(TriggerType.Front, "Front", true, false)]
    [InlineData(TriggerType.Front, "Back", false, false)]
    [InlineData(TriggerType.Back, "Back", false, true)]
    [InlineData((TriggerType)7, "Back", false, true)]
    [InlineData((TriggerType)7, "Front", false, false)]
    public void FrontAndBackVolumesWatchTheirMarker(TriggerType type, string markerTag, bool front, bool back)
    {
        using var run = new GameplayRun(0);
        var bay = run.Object("Section00/Places/bay", activeOnly: false).GetComponent<ParkingManager>()!;
        var volume = new GameObject("Volume").AddComponent<TriggerFrontBack>();
        volume.manager = bay;
        volume.triggerType = type;
        var marker = new GameObject("Marker") { tag = markerTag }.AddComponent<BoxCollider>();
        volume.OnTriggerEnter(marker);
        Assert.Equal((front, back), (bay.tFront, bay.tBack));
        // Leaving must clear whatever entering has set; in the rows where nothing was set, it must
        // not set anything either.
        volume.OnTriggerExit(marker);
        Assert.False(bay.tFront || bay.tBack);
    }

    [Fact]
    public void GettingOutOfAParkedCarRevealsTheNextOneAndPuttingTheCharacterAtTheExit()
    {
        using var run = InVehicle(2, "first");
        var bay = run.Object("Section02/Places/northBay").GetComponent<ParkingManager>()!;
        var second = run.Object("Section02/Vehicles/second", activeOnly: false);
        Assert.False(second.activeSelf);
        SetAll(bay, true);
        run.Host.StepSeconds(1.6);
        Assert.True(run.Shown("OnGetOut"));
        Assert.False(run.Shown("vehicleControls"));
        Assert.False(run.Hud.isGameComplete);
        // A bay that hands over to another car loses its radar marker as soon as it is parked in.
        Assert.Null(bay.GetComponent<Kerbside.Engine.Maps.RadarMarker>());

        run.Key(Key.E);
        Assert.False(run.Shown("OnGetOut"));
        Assert.True(run.Shown("Fade"));
        // Paused for 4 s, longer than the whole hand-over takes. The fade still showing and the
        // second car still hidden prove that the sequence runs on game time.
        run.Hud.OnPause();
        run.Host.StepSeconds(4);
        Assert.True(run.Shown("Fade"));
        Assert.False(second.activeSelf);
        run.Hud.OnResume();
        // From here the waits add up to 1.05, 1.75, 2.05 and 2.6 s of play, each just past a
        // stage: the next car appears, the character returns, the camera goes off, and the fade
        // and the old bay disappear.
        run.Host.StepSeconds(1.05);
        Assert.True(second.activeSelf);
        Assert.True(second.GetComponent<BoxCollider>()!.enabled);
        Assert.True(second.GetComponent<ParticleManager>()!.getInParticle!.activeSelf);
        Assert.False(run.Character.activeSelf);
        run.Host.StepSeconds(0.7);
        Assert.True(run.Character.activeSelf);
        // Compares ground positions with a 10 cm tolerance, as the character is live again and may
        // have shifted slightly.
        Assert.True(Vector2.Distance(new Vector2(-5.6f, 16.5f), Ground.FromWorld(run.Character.transform.position)) < 0.1f);
        Assert.True(run.Shown("thirdPersonControls"));
        run.Host.StepSeconds(0.3);
        Assert.False(run.Shown("CamManager"));
        run.Host.StepSeconds(0.55);
        Assert.False(run.Shown("Fade"));
        Assert.False(bay.gameObject.activeSelf);
        Assert.Equal(1, run.Log.CountOf("Enable Next Parking Place And Vehicle"));
        Assert.Equal(0f, run.Object("gearSlider", activeOnly: false).GetComponent<Kerbside.Engine.UI.Scrollbar>()!.value);
    }
}
