using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Level;

/// <summary>The speedometer, the sensors' bars and beeper and the rear view on the gameplay HUD, and their settings.</summary>
[Collection("run")]
public class DrivingAidsTests
{
    [Fact]
    public void TheSettingsSwitchSensorBeepsAndRearViewUnderTheirOwnKeys()
    {
        using var rig = new MenuRig();
        rig.Click("OpenScreen_Settings");
        Assert.Equal("SENSOR BEEPS: ON", rig.Driver.TextAt("ToggleSensorSounds"));
        Assert.Equal("REAR VIEW: ON", rig.Driver.TextAt("ToggleRearView"));
        Assert.False(Prefs.HasKey(PrefKeys.SensorSounds));

        rig.Click("ToggleSensorSounds");
        rig.Click("ToggleRearView");
        Assert.Equal("false", Prefs.GetString(PrefKeys.SensorSounds));
        Assert.Equal("false", Prefs.GetString(PrefKeys.RearView));
        Assert.Equal("SENSOR BEEPS: OFF", rig.Driver.TextAt("ToggleSensorSounds"));
        Assert.Equal("REAR VIEW: OFF", rig.Driver.TextAt("ToggleRearView"));
        rig.Click("ToggleSensorSounds");
        Assert.Equal("true", Prefs.GetString(PrefKeys.SensorSounds));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DrivingShowsTheSpeedTheSensorsAndInReverseTheRearView(bool aidsOn)
    {
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[0]]);
        if (!aidsOn)
        {
            DrivingAids.SetSensorSounds(false);
            DrivingAids.SetRearView(false);
            // The rear view's setting is read when the level is built: start it again.
            run.Click("LetsStart");
            run.Hud.Restart();
            run.Host.StepSeconds(0.5);
        }
        run.Key(Key.Enter);
        var car = run.Object("Section00/Vehicles/car");
        run.Place(Ground.FromWorld(car.transform.position) + new Vector2(-2.2f, 0f));
        run.Host.Step(2);
        run.Key(Key.E);
        run.Host.StepSeconds(2.1);
        Assert.Equal("0 km/h", Text(run, "Speedometer/Speed"));
        // Standing still the sensors are on; nothing is within range of the car's bumpers.
        Assert.True(run.Shown("Sensors/Box"));
        Assert.Equal(aidsOn, car.GetComponent<SensorBeeper>()!.sound);

        var body = car.GetComponent<Engine.Physics.Rigidbody>()!;
        body.velocity = car.transform.forward * (36f / 3.6f);
        run.Host.Step();
        Assert.Equal("36 km/h", Text(run, "Speedometer/Speed"));
        Assert.False(run.Shown("Sensors/Box"));

        // Reversing towards the kerb behind the car park: the rear bars light and the rear view shows.
        car.GetComponent<CarController>()!.SetGear(1f);
        body.velocity = Vector3.Zero;
        car.transform.position = new Vector3(-10f, 0f, -22.15f + 0.15f + 2.33f + 1f);
        run.Host.Step(2);
        Assert.True(run.Shown("Sensors/Box"));
        var display = run.Object("Sensors").GetComponent<SensorDisplay>()!;
        Assert.Equal(2, display.RearStep);
        Assert.Equal(0, display.FrontStep);
        Assert.Equal(aidsOn, run.Shown("RearView"));

        // Once the level has failed the car may still be driven under the panel, but it beeps no more.
        run.Hud.Func_Fail();
        run.Host.Step();
        Assert.False(car.GetComponent<SensorBeeper>()!.sound);
    }

    [Fact]
    public void TheDrivingAidsAllocateNothingInSteadyFrames()
    {
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[0]]);
        run.Key(Key.Enter);
        var car = run.Object("Section00/Vehicles/car");
        run.Place(Ground.FromWorld(car.transform.position) + new Vector2(-2.2f, 0f));
        run.Host.Step(2);
        run.Key(Key.E);
        run.Host.StepSeconds(2.1);
        // In reverse 1 m from the kerb: sensors beeping, bars lit, the rear view shown, the bay's panel up.
        car.GetComponent<CarController>()!.SetGear(1f);
        car.transform.position = new Vector3(-10f, 0f, -22.15f + 0.15f + 2.25f + 1f);
        run.Host.StepSeconds(2);
        Assert.True(run.Shown("RearView"));
        Assert.True(run.Shown("Sensors/Box"));
        Assert.True(run.Shown("BayStatus/Box"));
        Assert.True(car.GetComponent<SensorBeeper>()!.BeepCount > 0);

        // The same frames with the aids and without them: the difference is what they allocate.
        long Bytes()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step(120);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Behaviour[] aids =
        [
            car.GetComponent<ParkingSensors>()!, car.GetComponent<SensorBeeper>()!,
            run.Object("Sensors").GetComponent<SensorDisplay>()!, run.Object("Speedometer").GetComponent<Speedometer>()!,
            run.Object("BayStatus").GetComponent<Game.Parking.BayStatusPanel>()!,
            run.Object("Section00/Places/bay").GetComponent<Game.Parking.BayHighlight>()!,
            run.Object("RearViewCamera").GetComponent<RearViewCamera>()!,
        ];
        Bytes();
        var with = Bytes();
        foreach (var aid in aids)
        {
            aid.enabled = false;
        }
        Bytes();
        var without = Bytes();
        Assert.True(with <= without, $"{with} bytes in 120 frames with the aids, {without} without");
    }

    private static string Text(GameplayRun run, string path) => run.Object(path).GetComponent<Text>()!.text;
}
