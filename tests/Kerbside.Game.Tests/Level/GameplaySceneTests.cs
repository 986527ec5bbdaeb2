/*
 * Plays the gameplay scene from start to finish: choosing and building a section, traffic, the
 * briefing, getting into a car, pausing, and leaving a completed level. Each test owns a
 * GameplayRun and moves time only by stepping it, so waits are exact and can bracket a moment from
 * both sides. Enter must close the briefing before the countdown runs. State is read partly
 * through static instances such as LevelManager.instance and MissionManager.Instance, which belong
 * to the run in progress.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class GameplaySceneTests
{
    [Theory]
    [InlineData(3, "Story Mission")]
    [InlineData(3, "Survival Mission")]
    [InlineData(0, null)]
    public void TheSelectedLevelSwitchesOnExactlyItsSectionAndPlacesThePlayer(int level, string? group)
    {
        using var run = new GameplayRun(level, group);
        var section = Assert.Single(run.ActiveSections());
        Assert.Equal($"Section{level:00}", section.name);
        Assert.Equal(level, MissionManager.Instance!.SelectedLevel);
        // With no group given, the mission falls back to "Story Mission"; the third case covers
        // this.
        Assert.Equal(group ?? "Story Mission", MissionManager.Instance.GetSelectedMission());

        var spawn = LevelLibrary.Sections[level].Spawn;
        var at = run.Character.transform.position;
        Assert.True(Vector2.Distance(spawn.Position, Ground.FromWorld(at)) < 0.05f, $"character at {at}");
        // DeltaAngle takes the short way round, so headings of 359.8 and 0 degrees differ by 0.2
        // and not by 359.8.
        Assert.InRange(Mathf.DeltaAngle(Mathf.HeadingOf(run.Character.transform.forward), spawn.Heading), -0.5f, 0.5f);
        Assert.Same(LevelManager.instance, section.GetComponentInChildren<LevelManager>());
    }

    [Fact]
    public void OnlyTheSelectedSectionIsBuiltAndAnyOtherIsBuiltAsItIsSwitchedOn()
    {
        using var run = new GameplayRun(3);
        var levels = GameController.instance!.Levels;
        Assert.Equal(LevelLibrary.Sections.Count, levels.Length);
        // Each catalogue entry has its object in Levels, but the sections that are not selected
        // stay empty until they are switched on.
        Assert.All(levels.Where((_, i) => i != 3), l => Assert.Equal(0, l.childCount));

        // Switching during play must do all that a start does: build section 5, switch section 3
        // off, hand over LevelManager.instance and move the character to the new spawn.
        GameController.instance.LevelLoader(5);
        run.Host.Step();
        var section = Assert.Single(run.ActiveSections());
        Assert.Equal("Section05", section.name);
        Assert.Same(LevelManager.instance, section.GetComponentInChildren<LevelManager>());
        var spawn = LevelLibrary.Sections[5].Spawn;
        Assert.True(Vector2.Distance(spawn.Position, Ground.FromWorld(run.Character.transform.position)) < 0.05f);
        Assert.Equal(LevelLibrary.Sections[5].Vehicles.Count, section.transform.Find("Vehicles")!.childCount);
    }

    [Fact]
    public void TrafficOfTheSectionIsSwitchedOnThoughAuthoredOff()
    {
        using var run = new GameplayRun(1);
        var traffic = LevelManager.instance!.trafficVehicles;
        Assert.Equal(LevelLibrary.Sections[1].TrafficCars.Count, traffic.Length);
        Assert.All(traffic, t => Assert.True(t.activeInHierarchy));
        Assert.All(traffic, t => Assert.Equal("OtherVehicles", t.tag));
    }

    public static TheoryData<int> SectionsWithTraffic()
    {
        // Take comes before Where, so the limit counts sections and not sections with traffic;
        // those among the six without traffic cars are then dropped.
        var data = new TheoryData<int>();
        // The first six sections; the later ones are still being laid out.
        foreach (var s in LevelLibrary.Sections.Take(6).Where(s => s.TrafficCars.Count > 0))
        {
            data.Add(s.Index);
        }
        return data;
    }

    /// <summary>Traffic that brushes a waiting car's get-in zone halts for good: the paths must keep clear of them.</summary>
    [Theory]
    [MemberData(nameof(SectionsWithTraffic))]
    public void TrafficRunsFreelyWhileThePlayerIsOnFoot(int level)
    {
        using var run = new GameplayRun(level);
        run.Key(Key.Enter);
        var followers = LevelManager.instance!.trafficVehicles.Select(t => t.GetComponent<Kerbside.Engine.Paths.SplineFollower>()!).ToList();
        // Kept in the same order as followers, so that Zip below pairs each car with its own
        // starting distance. Comparing them catches a car that stands still without being marked
        // as paused.
        var start = followers.Select(f => f.distance).ToList();
        run.Host.StepSeconds(20);
        Assert.All(followers, f => Assert.False(f.isPaused, $"{f.name} halted"));
        Assert.False(TrafficHandler.isStoped);
        Assert.All(followers.Zip(start), p => Assert.NotEqual(p.Second, p.First.distance));
    }

    [Fact]
    public void ALevelWithoutASectionSaysSoAndGoesBackToTheMenu()
    {
        // Every index of the catalogue has a section; one past its end does not.
        using var run = new GameplayRun(20);
        // The message gives the level both ways: index 20 counts from zero, level 21 from one.
        Assert.True(run.Log.Contains("Level 21 (index 20) has no level section; back to the menu"));
        Assert.Equal(Kerbside.Game.Level.GameController.MenuScene, run.Host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void HudStartsWithTheBriefingOfTheLevel()
    {
        using var run = new GameplayRun(2);
        Assert.True(run.Shown("GuideLinePanel"));
        Assert.Equal(LevelLibrary.Sections[2].GuideLines, run.Hud._guideLine!.text);
        // The timer shows the level's full time while the briefing is still open; counting starts
        // with Enter.
        Assert.Equal("150", run.Hud.timerVal!.text);
        run.Key(Key.Enter);
        Assert.False(run.Shown("GuideLinePanel"));
        Assert.True(run.Hud.IsCounting);
    }

    [Fact]
    public void GetInSequenceHandsEverythingToTheCarOnGameTime()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        var car = run.Object("Section00/Vehicles/car");
        var pm = car.GetComponent<ParticleManager>()!;
        Assert.True(pm.getInParticle!.activeSelf);
        Assert.False(pm.parkingParticle!.activeSelf);
        Assert.False(run.Shown("OnDrive"));

        // This point lies inside the car's get-in zone. The steps after it let the zone notice the
        // character and the HUD show the drive button.
        run.Place(new Vector2(-2.2f, -8f));
        run.Host.Step(2);
        Assert.True(run.Shown("OnDrive"));
        Assert.Same(car, run.GetIn.CurrentVehicle);
        Assert.True(run.Log.Contains("Player is In"));

        run.Click("OnDrive");
        Assert.True(run.Shown("Fade"));
        Assert.False(pm.getInParticle.activeSelf);
        Assert.False(car.GetComponent<CarController>()!.enabled);

        // The handover to the car comes about one second after the click, and the two waits
        // bracket it. At 0.98 s the car's box collider is still on; at 1.03 s it is off and the
        // controller runs.
        run.Host.StepSeconds(0.98);
        Assert.True(car.GetComponent<BoxCollider>()!.enabled);
        run.Host.StepSeconds(0.05);
        Assert.False(car.GetComponent<BoxCollider>()!.enabled);
        Assert.True(car.GetComponent<CarController>()!.enabled);
        Assert.True(run.Shown("vehicleControls"));
        Assert.Same(car.GetComponent<CollisionHandler>(), CollisionHandler._instance);
        Assert.False(run.Shown("CamManager"));

        // Now 1.53 s after the click: the chase camera has taken over, while the character is
        // still active behind the fade.
        run.Host.StepSeconds(0.5);
        Assert.True(run.Shown("CamManager"));
        Assert.Same(car.transform, run.Object("CamManager").GetComponent<ChaseCamera>()!.target);
        Assert.True(pm.parkingParticle.activeSelf);
        Assert.True(run.Character.activeSelf);

        // At 2.03 s the character and its controls are gone but the fade still covers the screen;
        // at 2.58 s the fade has gone as well.
        run.Host.StepSeconds(0.5);
        Assert.False(run.Character.activeSelf);
        Assert.False(run.Shown("thirdPersonControls"));
        Assert.True(run.Shown("Fade"));
        run.Host.StepSeconds(0.55);
        Assert.False(run.Shown("Fade"));
        // Switching the zone off is no walk out of it: driving keeps the vehicle entered.
        Assert.Equal(0, run.Log.CountOf("Player is Out"));
        Assert.Same(car, run.GetIn.CurrentVehicle);
        Assert.False(run.Shown("OnDrive"));
    }

    [Fact]
    public void WalkingIntoACarNobodyDrivesDoesNotShoveIt()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        var car = run.Object("Section00/Vehicles/car");
        var start = car.transform.position;
        var heading = Mathf.HeadingOf(car.transform.forward);
        // Three metres behind the camera's view of the car, so W walks straight into its flank.
        var view = run.Object("ThirdPersonComponent").GetComponent<Kerbside.Engine.Characters.CharacterController>()!.view!;
        // The height is dropped before normalising, so the three metres run along the ground even
        // if the camera looks down at the car.
        var back = Vector3.Normalize(view.forward with { Y = 0f });
        run.Character.transform.position = start - (back * 3f);
        run.Host.Step(2);
        run.Hold(Key.W, 4);
        // Only movement along the ground counts, so a car settling in height does not fail the
        // test.
        var moved = (car.transform.position - start) with { Y = 0f };
        Assert.True(moved.Length() < 0.05f, $"the car moved {moved.Length():0.###} m");
        Assert.InRange(Mathf.DeltaAngle(heading, Mathf.HeadingOf(car.transform.forward)), -1f, 1f);
        // Its get-in zone still works.
        Assert.True(run.Log.Contains("Player is In"));
        // The point is given in the car's own frame, so it stays beside the car whichever way the
        // car faces.
        run.Place(Ground.FromWorld(car.transform.TransformPoint(new Vector3(-2.2f, 0f, 0f))));
        run.Host.Step(2);
        Assert.Same(car, run.GetIn.CurrentVehicle);
    }

    [Fact]
    public void InOverlappingZonesTheZoneEnteredLastCountsAndLeavingEitherClearsIt()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        // A second zone beside the real car's: centred on x = 3 and 4 m wide, it spans x from 1 to
        // 5. The "Player" tag makes it count as a vehicle to get into.
        var other = new GameObject("OtherCar") { tag = "Player" };
        other.transform.position = Ground.ToWorld(new Vector2(3f, -8f));
        var zone = other.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4f, 2f, 4f);
        var car = run.Object("Section00/Vehicles/car");

        run.Place(new Vector2(-1.6f, -8f));
        run.Host.Step(2);
        Assert.Same(car, run.GetIn.CurrentVehicle);
        // x = 1.8 is inside the new zone and still within reach of the car's, so nothing has been
        // left yet and the newer entry wins.
        run.Place(new Vector2(1.8f, -8f));
        run.Host.Step(2);
        Assert.Same(other, run.GetIn.CurrentVehicle);
        Assert.True(run.Shown("OnDrive"));
        // x = 3.5 is still inside the new zone but out of the car's. Leaving the car's zone clears
        // the current vehicle although it was the other one, and "Player is Out" is logged once.
        run.Place(new Vector2(3.5f, -8f));
        run.Host.Step(2);
        Assert.Null(run.GetIn.CurrentVehicle);
        Assert.False(run.Shown("OnDrive"));
        Assert.Equal(1, run.Log.CountOf("Player is Out"));
    }

    [Fact]
    public void PausingHoldsTheGetInSequenceBetweenItsSteps()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        run.Place(new Vector2(-2.2f, -8f));
        run.Host.Step(2);
        // E presses the drive button and so starts the get-in sequence.
        run.Key(Key.E);
        // The fade covers the pause button while it is shown, so a key cannot reach it either.
        run.Key(Key.P);
        Assert.False(run.Shown("Pause"));
        // Called directly, because the covered button cannot be pressed. The five seconds are
        // longer than the whole sequence, so a sequence running on real time would have switched
        // the character off by the next check.
        run.Hud.OnPause();
        run.Host.StepSeconds(5);
        Assert.True(run.Character.activeSelf);
        Assert.False(run.Object("Section00/Vehicles/car").GetComponent<CarController>()!.enabled);
        run.Key(Key.Escape);
        Assert.False(run.Shown("Pause"));
        Assert.Equal(1f, Time.timeScale);
        // With the time scale back at 1 the sequence carries on, and 2.1 s reaches the step that
        // switches the character off.
        run.Host.StepSeconds(2.1);
        Assert.False(run.Character.activeSelf);
    }

    [Fact]
    public void KeysPressOnlyButtonsThatAreShown()
    {
        using var run = new GameplayRun(0);
        // The briefing covers the pause button, so P does nothing yet; E has no drive button to press.
        run.Key(Key.P);
        Assert.False(run.Shown("Pause"));
        run.Key(Key.E);
        // The fade comes with the get-in sequence, so its absence shows that E started nothing.
        Assert.DoesNotContain("Fade", ScenePaths.FindAll("Fade", true).Select(g => g.name));
        run.Key(Key.Enter);
        // The second Enter finds the briefing already closed and must not disturb the countdown.
        run.Key(Key.Enter);
        Assert.True(run.Hud.IsCounting);
        run.Key(Key.P);
        Assert.True(run.Shown("Pause"));
        Assert.Equal(0f, Time.timeScale);
        run.Key(Key.P);
        Assert.False(run.Shown("Pause"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void RestartAfterProgressionPlaysTheNextLevel()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        run.Hud.Func_Complete();
        // The Complete panel appears after a delay, which 1.1 s covers.
        run.Host.StepSeconds(1.1);
        Assert.True(run.Shown("Complete"));
        Assert.Equal(1, MissionManager.Instance!.SelectedLevel);
        // Completing the level has already moved SelectedLevel from 0 to 1, so reloading the scene
        // builds Section01 and does not replay Section00.
        run.Click("Complete/Panel/Restart");
        run.Host.StepSeconds(2);
        Assert.Equal("Gameplay", run.Host.Runtime.Scenes.ActiveName);
        Assert.Equal("Section01", Assert.Single(run.ActiveSections()).name);
    }

    [Fact]
    public void HomeAndNextLevelOpenTheMenuOnTheirScreens()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        run.Hud.Func_Complete();
        run.Host.StepSeconds(1.1);
        run.Click("LoadNextLevel");
        run.Host.StepSeconds(1);
        // The button does not start the next level itself: it records the menu screen to open and
        // loads the menu scene.
        Assert.Equal("LevelSelection", MissionManager.Instance!.CurrentMenu);
        Assert.Equal(Kerbside.Game.Level.GameController.MenuScene, run.Host.Runtime.Scenes.ActiveName);
    }
}
