/*
 * Tests bays with cars that really stand in them, so the bay's flags come from its trigger volumes
 * and not from the test. Each test builds a ParkingFixture through OneBay or TwoBays, calls GetIn
 * to wake the bay, places or drives the car, and steps the host until the bay reacts. The first
 * tests cover which stances and trigger settings count as parked, the next ones the 1.5 s wait and
 * what cancels it, and the last ones the hand-over to a second car. Time limits are measured on
 * the game clock, which the fixture exposes as Now.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;

namespace Kerbside.Game.Tests.Parking;

[Collection("run")]
public class PreciseBayTests
{
    /// <summary>
    /// Length of one simulation frame in seconds. Waits end on a whole frame, so the upper bounds
    /// below allow one frame more than the nominal time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The car starts 15 m short of the bay and faces the same way, so it can be driven straight
    /// in. The bay is the last one by default, so parking completes the level.
    /// </summary>
    private static ParkingFixture OneBay(VehicleKind kind = VehicleKind.Sedan) => new(
        [new FixtureCar("car", kind, new Pose(new Vector2(0f, -10f), 0f), "bay")],
        [ParkingFixture.BayEntry("bay", new Vector2(0f, 5f), 0f, "car")]);

    /// <summary>A car handed over from one bay (north, not the last) to a second car and its bay.</summary>
    private static ParkingFixture TwoBays() => new(
        [
            new FixtureCar("first", VehicleKind.Sedan, new Pose(new Vector2(0f, -10f), 0f), "north"),
            new FixtureCar("second", VehicleKind.Hatchback, new Pose(new Vector2(12f, 0f), 0f), "east", Hidden: true),
        ],
        [
            ParkingFixture.BayEntry("north", new Vector2(0f, 8f), 0f, "first", last: false, next: "second", exit: new Vector2(3f, 6f)),
            ParkingFixture.BayEntry("east", new Vector2(20f, 0f), 90f, "second"),
        ]);

    /// <summary>
    /// Stepping stops either when the bay has parked or when the time is up, and both end the wait
    /// with true. IsParked is therefore read once more to tell the two apart.
    /// </summary>
    private static bool ParksWithin(ParkingFixture f, string bay, double seconds)
    {
        var until = ParkingFixture.Now + seconds;
        return f.Host.StepUntil(() => f.Bay(bay).IsParked || ParkingFixture.Now >= until) && f.Bay(bay).IsParked;
    }

    /// <summary>
    /// Rows come in near pairs around the limits: a hatchback 0.3 m short parks but 0.6 m short
    /// does not, and a van 0.4 m deep parks but 0.7 m does not. The bay is 2.8 m wide, so a car
    /// shifted 0.8 m sideways has only 0.6 m left between its centre line and the edge.
    /// </summary>
    public static TheoryData<string, VehicleKind, float, float, float, bool> Stances => new()
    {
        // body style, offset across and along the bay (m), turn from the bay's heading (degrees) → parks
        { "hatchback in the middle", VehicleKind.Hatchback, 0f, 0f, 0f, true },
        { "sedan in the middle", VehicleKind.Sedan, 0f, 0f, 0f, true },
        { "suv in the middle", VehicleKind.Suv, 0f, 0f, 0f, true },
        { "van in the middle", VehicleKind.Van, 0f, 0f, 0f, true },
        { "pickup in the middle", VehicleKind.Pickup, 0f, 0f, 0f, true },
        { "hatchback a little short", VehicleKind.Hatchback, 0f, -0.3f, 0f, true },
        { "van a little deep", VehicleKind.Van, 0f, 0.4f, 0f, true },
        { "sedan slightly askew", VehicleKind.Sedan, 0.2f, 0f, 6f, true },
        { "back to front", VehicleKind.Sedan, 0f, 0f, 180f, false },
        { "over the side line", VehicleKind.Sedan, 0.8f, 0f, 0f, false },
        { "hatchback not far enough in", VehicleKind.Hatchback, 0f, -0.6f, 0f, false },
        { "van nose over the end line", VehicleKind.Van, 0f, 0.7f, 0f, false },
        { "across the bay at 20 degrees", VehicleKind.Sedan, 0f, 0f, 20f, false },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void BayParksACarStandingRightAndOnlyThen(string what, VehicleKind kind, float across, float along, float turn, bool parks)
    {
        using var f = OneBay(kind);
        f.GetIn("car");
        f.PutIn("car", "bay", new Vector2(across, along), turn);
        // Three seconds is twice the settling time, so a car that has not parked by then was
        // refused and not merely slow.
        Assert.True(parks == ParksWithin(f, "bay", 3), what);
        if (!parks)
        {
            var bay = f.Bay("bay");
            Assert.False(ParkingFixture.Shown(bay.StopHere), what);
            Assert.NotEqual(ParkingManager.Right, bay.ParkRenderer!.material.color);
        }
    }

    [Fact]
    public void BackToFrontCoversTheCornersButStaysWhiteWithoutStopHere()
    {
        using var f = OneBay();
        f.GetIn("car");
        f.PutIn("car", "bay", turn: 180f);
        f.Run(2);
        var bay = f.Bay("bay");
        // Turned half round about the middle, the body covers the same ground, so the corners
        // hold. The front and back markers are now at the wrong ends, and each volume ignores the
        // other's marker.
        Assert.True(bay.t0 && bay.t1 && bay.t2 && bay.t3);
        Assert.False(bay.tFront || bay.tBack);
        Assert.False(bay.IsFinish);
        Assert.False(ParkingFixture.Shown(bay.StopHere));
        // Blue, not green: the corners hold but the car faces the wrong way.
        Assert.Equal(BayStage.Lined, bay.Stage);
        Assert.Equal(ParkingManager.Lined, bay.ParkRenderer!.material.color);
    }

    /// <summary>
    /// A positive corner renumbers that corner trigger, 0 changes nothing, and -1 retypes the back
    /// volume. Corner 3 renumbered to 5 sets no flag at all, so one corner stays missing for good.
    /// A back volume typed Front waits for the front marker, which a car standing right never
    /// brings to it.
    /// </summary>
    public static TheoryData<string, int, int, bool> Numbering => new()
    {
        // corner renumbered (which, to), back volume's type → parks
        { "standard numbering", 0, 0, true },
        { "a corner numbered 0", 2, 0, false },
        { "a corner numbered 5", 3, 5, false },
        { "a back volume of an unknown type", -1, 7, true },
        { "a back volume typed front", -1, (int)TriggerType.Front, false },
    };

    [Theory]
    [MemberData(nameof(Numbering))]
    public void CornerNumbersOutsideOneToFourNeverCompleteAndAnyOtherTypeWatchesTheBack(string what, int corner, int value, bool parks)
    {
        using var f = OneBay();
        var place = f.Place("bay").transform;
        // Changed before GetIn switches the place on, so no flag can have been set under the old
        // number or type.
        if (corner > 0)
        {
            place.Find($"Corner{corner}")!.gameObject.GetComponent<ParkingTrigger>()!.tNum = value;
        }
        else if (corner < 0)
        {
            place.Find("BackVolume")!.gameObject.GetComponent<TriggerFrontBack>()!.triggerType = (TriggerType)value;
        }
        f.GetIn("car");
        f.PutIn("car", "bay");
        Assert.True(parks == ParksWithin(f, "bay", 4), what);
    }

    [Fact]
    public void StandingRightTurnsGreenAndParksAfterOneAndAHalfSecondsOfGameTime()
    {
        using var f = OneBay();
        f.GetIn("car");
        var bay = f.Bay("bay");
        // The bay is awake but the car is still 15 m away, which gives the colour of an empty bay.
        f.Run(0.5);
        Assert.Equal(ParkingManager.NotRight, bay.ParkRenderer!.material.color);
        f.PutIn("car", "bay");
        Assert.True(f.Host.StepUntil(() => bay.IsFinish, 30));
        // The wait is timed from the frame in which all conditions first hold, not from when the
        // car was put down, as the volumes need frames to detect it.
        var right = ParkingFixture.Now;
        Assert.Equal(ParkingManager.Right, bay.ParkRenderer.material.color);
        Assert.Equal(ParkingManager.StopHereText, bay.StopHere!.text);
        Assert.True(ParkingFixture.Shown(bay.StopHere));
        Assert.True(f.Host.StepUntil(() => bay.IsParked, 200));
        // The bay may park on the first frame at or after 1.5 s, so up to about 1.517 s. The 1e-6
        // absorbs rounding in the summed frame times.
        Assert.InRange(ParkingFixture.Now - right, 1.5 - 1e-6, 1.5 + Frame + 1e-6);
        Assert.False(ParkingFixture.Shown(bay.StopHere));
        var car = f.Car("car");
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(car.GetComponent<CarController>()!.enabled);
    }

    [Fact]
    public void LosingACornerAfterOnePointFourSecondsCancelsAndStandingRightAgainNeedsAFullWait()
    {
        using var f = OneBay();
        f.GetIn("car");
        var bay = f.Bay("bay");
        f.PutIn("car", "bay");
        Assert.True(f.Host.StepUntil(() => bay.IsFinish, 30));
        f.Run(1.4);
        var corner = f.Place("bay").transform.Find("Corner3")!.gameObject.GetComponent<BoxCollider>()!;
        // Switching off one corner's collider loses that corner without moving the car, so the
        // other flags stay set. Corner3 feeds t2, as corners count from 1 and flags from 0.
        corner.enabled = false;
        f.Host.Step(3);
        Assert.False(bay.t2);
        Assert.False(bay.IsFinish);
        Assert.False(bay.IsSettling);
        // PartlyIn and not NotRight, because three corners are still covered.
        Assert.Equal(ParkingManager.PartlyIn, bay.ParkRenderer!.material.color);
        Assert.False(ParkingFixture.Shown(bay.StopHere));

        // Back within the first wait's 1.5 s: that wait must not count.
        corner.enabled = true;
        Assert.True(f.Host.StepUntil(() => bay.IsFinish, 30));
        var again = ParkingFixture.Now;
        // The first wait would have run out 0.1 s after the corner was lost. Running 1.4 s passes
        // that moment, so a leftover timer would show up as a parked bay here.
        f.Run(1.4);
        Assert.False(bay.IsParked);
        Assert.True(f.Host.StepUntil(() => bay.IsParked, 30));
        Assert.InRange(ParkingFixture.Now - again, 1.5 - 1e-6, 1.5 + Frame + 1e-6);
    }

    [Fact]
    public void AfterTheParkTheBayStaysGreenWithoutStopHereWhateverTheFrozenCarDoes()
    {
        using var f = OneBay();
        f.GetIn("car");
        f.PutIn("car", "bay");
        Assert.True(ParksWithin(f, "bay", 3));
        var bay = f.Bay("bay");
        // The frozen car is carried off by hand: every volume loses it.
        f.Car("car").transform.position = new Vector3(30f, 0f, 30f);
        f.Run(1);
        // The volumes have let go of the car and the flags are clear, so the green checked next
        // must come from the bay having parked, not from its flags.
        Assert.False(bay.t0 || bay.t1 || bay.t2 || bay.t3 || bay.tFront || bay.tBack);
        Assert.Equal(ParkingManager.Right, bay.ParkRenderer!.material.color);
        Assert.False(ParkingFixture.Shown(bay.StopHere));
        // Standing right a second time for 3 s must not start another wait, and the progress of 1
        // shows that the level was not completed again.
        f.PutIn("car", "bay", new Vector2(0f, 0.1f));
        f.Run(3);
        Assert.False(ParkingFixture.Shown(bay.StopHere));
        Assert.Equal(1, Prefs.GetInt("Story Mission"));
    }

    [Fact]
    public void DrivenInWithKeysTheLastBayCompletesOnceAndKeepsTheDrivingControls()
    {
        using var f = OneBay();
        f.GetIn("car");
        // Throttle for 2.1 s, then brake to a stop before the brake would shift to reverse.
        f.Hold(Key.W, 2.1);
        // The two holds together must bring the car over the 15 m and to rest inside the bay's
        // margins. A change to the car's mass, damping, throttle or brakes can therefore break
        // this test without any fault in the bay.
        f.Hold(Key.S, 1.3);
        var bay = f.Bay("bay");
        var getOutSeen = false;
        var until = ParkingFixture.Now + 4;
        // The condition doubles as a probe that runs as the host steps, so a button that appeared
        // only briefly would still be caught. It ends the run after 4 s.
        f.Host.StepUntil(() =>
        {
            getOutSeen |= ParkingFixture.Shown(f.Refs.GetOut);
            return ParkingFixture.Now >= until;
        });
        Assert.True(bay.IsParked);
        // The bay was made with last set to true, yet this flag is expected to be false once it
        // has parked, so it can't be used afterwards to tell a last bay.
        Assert.False(bay.isLastParkingPlace);
        Assert.True(f.Hud.isGameComplete);
        Assert.True(ParkingFixture.Shown(f.Hud.Complete));
        Assert.Equal(1, Prefs.GetInt("Story Mission"));
        Assert.False(getOutSeen);
        Assert.True(ParkingFixture.Shown(f.Refs.VehicleControls));
        // The last bay keeps its radar marker, unlike a bay that hands over to another car.
        Assert.Contains(bay.GetComponent<RadarMarker>()!, RadarMarker.All);
    }

    [Fact]
    public void ABayThatIsNotTheLastFreezesTheCarAndOffersGetOut()
    {
        using var f = TwoBays();
        f.GetIn("first");
        f.PutIn("first", "north");
        Assert.True(ParksWithin(f, "north", 3));
        f.Host.Step();
        var bay = f.Bay("north");
        Assert.True(ParkingFixture.Shown(f.Refs.GetOut));
        Assert.False(ParkingFixture.Shown(f.Refs.VehicleControls));
        // The marker goes as soon as the car is parked, before the player gets out.
        Assert.Null(bay.GetComponent<RadarMarker>());
        Assert.False(f.Hud.isGameComplete);
        Assert.True(f.Car("first").GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void GetOutRunsOnceHidesTheButtonAtOnceAndHandsOverInTwoAndAHalfSeconds()
    {
        using var f = TwoBays();
        f.GetIn("first");
        f.PutIn("first", "north");
        Assert.True(ParksWithin(f, "north", 3));
        // Set away from zero so that the zero checked at the end proves a reset.
        f.Refs.GearSlider.value = 1f;
        var bay = f.Bay("north");
        var second = f.Car("second");
        var character = f.Refs.ThirdPersonComponent;

        f.Click("OnGetOut");
        var start = ParkingFixture.Now;
        Assert.False(ParkingFixture.Shown(f.Refs.GetOut));
        Assert.True(ParkingFixture.Shown(f.Refs.Fade));
        Assert.True(bay.IsExiting);
        // A second call while the exit is under way must be ignored. The log count of 1 further
        // down would be 2 if it started another hand-over.
        bay.OnGetOut();

        // The checks at 0.95 and 1.05 s lie on both sides of the 1 s mark at which the next car
        // appears. The margin of 0.05 s is about three frames and covers the small gap between the
        // click and the start time taken after it.
        f.Host.StepUntil(() => ParkingFixture.Now - start >= 0.95);
        Assert.False(second.activeSelf);
        f.Host.StepUntil(() => ParkingFixture.Now - start >= 1.05);
        Assert.True(second.activeSelf);
        Assert.True(second.GetComponent<BoxCollider>()!.enabled);
        var marker = second.GetComponent<ParticleManager>()!.getInParticle!;
        Assert.True(marker.activeSelf);
        Assert.True(marker.GetComponent<MinimapIcon>()!.visible);
        Assert.False(character.activeSelf);

        f.Host.StepUntil(() => ParkingFixture.Now - start >= 1.75);
        Assert.True(character.activeSelf);
        // The exit given as ground point (3, 6) becomes x 3 and z 6 at height 0.
        Assert.Equal(new Vector3(3f, 0f, 6f), character.transform.position);
        Assert.Equal(Quaternion.Identity, character.transform.rotation);
        Assert.Same(character, f.Map.target);
        Assert.Same(character.transform, f.Compass.reference);
        Assert.True(ParkingFixture.Shown(f.Refs.ThirdPersonControls));
        Assert.True(f.Refs.CamManager.activeSelf);

        // The chase camera goes off about 0.3 s after the character is back, while the fade still
        // covers the screen.
        f.Host.StepUntil(() => ParkingFixture.Now - start >= 2.05);
        Assert.False(f.Refs.CamManager.activeSelf);
        Assert.True(ParkingFixture.Shown(f.Refs.Fade));
        Assert.True(bay.gameObject.activeSelf);

        f.Host.StepUntil(() => ParkingFixture.Now - start >= 2.55);
        Assert.False(ParkingFixture.Shown(f.Refs.Fade));
        Assert.Equal(0f, f.Refs.GearSlider.value);
        Assert.False(bay.gameObject.activeSelf);
        Assert.False(bay.GetComponent<MinimapIcon>()!.visible);
        Assert.Equal(1, f.Log.CountOf(HandOver.NextVehicleLine));
        // The parked car stays where it stands, frozen, and cannot be entered again.
        var first = f.Car("first");
        Assert.True(first.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(first.GetComponent<CarController>()!.enabled);
        Assert.False(first.GetComponent<BoxCollider>()!.enabled);

        // The next bay comes alive with the second car and takes over the shared button.
        f.GetIn("second");
        Assert.True(f.Place("east").activeInHierarchy);
        // Both bays listen to the one shared button, so a click reaches both and each bay has to
        // decide whether it is meant.
        Assert.Equal(2, f.Refs.GetOut.onClick.ListenerCount);
        f.PutIn("second", "east");
        // Covers the 1.5 s wait and the time until the completion panel shows.
        f.Run(3.5);
        Assert.True(ParkingFixture.Shown(f.Hud.Complete));
        Assert.False(ParkingFixture.Shown(f.Refs.GetOut));
    }

    [Fact]
    public void PausingDuringGetOutHoldsTheFadeUntilPlayResumes()
    {
        using var f = TwoBays();
        f.GetIn("first");
        f.PutIn("first", "north");
        Assert.True(ParksWithin(f, "north", 3));
        f.Click("OnGetOut");
        f.Run(0.5);
        f.Hud.OnPause();
        f.Run(5);
        Assert.True(ParkingFixture.Shown(f.Refs.Fade));
        // The next car is due 1 s into the hand-over and only 0.5 s had been played before the
        // pause, so five paused seconds must not bring it out.
        Assert.False(f.Car("second").activeSelf);
        f.Hud.OnResume();
        // 0.5 s before the pause and 1.9 s after it make 2.4 s, just short of the 2.5 s end. The
        // next 0.2 s takes it to 2.6 s, when both fade and bay must be gone.
        f.Run(1.9);
        Assert.True(ParkingFixture.Shown(f.Refs.Fade));
        Assert.True(f.Place("north").activeSelf);
        f.Run(0.2);
        Assert.False(ParkingFixture.Shown(f.Refs.Fade));
        Assert.False(f.Place("north").activeSelf);
    }
}
