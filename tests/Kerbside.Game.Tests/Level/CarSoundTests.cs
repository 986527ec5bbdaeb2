/*
 * Takes a GameplayRun through entering, driving, parking, pausing and braking, and asks the
 * mixer's voices at each stage which clips are sounding. GetInto puts the character beside a car
 * and clicks the drive button, while Hold keeps a key down for a stretch of simulated time. Door
 * and engine sounds follow one another, so the waits are chosen to land between two events, and
 * changing one can move a check to the wrong side. The "run" collection keeps these tests from
 * running in parallel, since the sound controller and the sound setting are reached through
 * statics.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Audio;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>The car's sounds and the level's background in the real gameplay scene, as the mixer hears them.</summary>
[Collection("run")]
public class CarSoundTests
{
    private static VoiceMixer Mixer(GameplayRun run) => run.Host.Runtime.GetSystem<AudioMixer>().Voices;

    private static bool Sounding(GameplayRun run, AudioClip clip) => Mixer(run).IsSounding(clip);

    /// <summary>
    /// Either engine clip counts, so a check holds whether the car is coasting or pulling.
    /// </summary>
    private static bool EngineHeard(GameplayRun run) => Sounding(run, CarClips.EngineCoasting) || Sounding(run, CarClips.EnginePulling);

    private static GameObject GetInto(GameplayRun run, string section, string car)
    {
        var vehicle = run.Object($"{section}/Vehicles/{car}");
        // The offset is in the car's own space, so the character stands 2.2 units to its side
        // whichever way the car faces. The two steps that follow give the scene time to react
        // before the button is clicked.
        run.Place(Ground.FromWorld(vehicle.transform.TransformPoint(new Vector3(-2.2f, 0f, 0f))));
        run.Host.Step(2);
        run.Click("OnDrive");
        run.Host.Step();
        return vehicle;
    }

    private static void Hold(GameplayRun run, Key key, double seconds)
    {
        // One KeyDown lasts for the whole stretch, as the key stays down until a KeyUp arrives.
        // Keys reads from this same queue, so the KeyUp added later reaches it, but a step must
        // run before the source is taken away or the key would stay down.
        var input = new Queue<InputEvent>([new InputEvent(InputEventKind.KeyDown, key)]);
        run.Host.Input = new Keys(input);
        run.Host.StepSeconds(seconds);
        input.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
        run.Host.Step(2);
        run.Host.Input = null;
    }

    [Fact]
    public void GettingInStartsTheEngineBetweenTheDoorsAndReverseBeepsUntilParkedAndOut()
    {
        using var run = new GameplayRun(2);
        run.Key(Key.Enter);
        Assert.False(EngineHeard(run));

        var car = GetInto(run, "Section02", "first");
        var sound = car.GetComponent<CarSound>()!;
        Assert.True(Sounding(run, CarClips.DoorOpen));
        Assert.False(Sounding(run, CarClips.DoorClose));
        Assert.False(EngineHeard(run));

        // Just over a second after the click the door is shutting and the engine already idles,
        // within 1 rpm.
        run.Host.StepSeconds(1.05);
        Assert.True(Sounding(run, CarClips.DoorClose));
        Assert.True(sound.EngineRunning);
        Assert.True(EngineHeard(run));
        Assert.Equal(EngineRevs.IdleRpm, sound.Revs.Rpm, 1f);
        Assert.False(Sounding(run, CarClips.ReverseBeeper));

        // Holding the brake at a standstill selects reverse: the beeper sounds while in it.
        Hold(run, Key.S, 1.0);
        // Gear 1 is reverse and gear 0 is forward; the beeper has to follow the gear both ways.
        Assert.Equal(1, car.GetComponent<CarController>()!.gear);
        Assert.True(Sounding(run, CarClips.ReverseBeeper));
        Hold(run, Key.W, 1.0);
        Assert.Equal(0, car.GetComponent<CarController>()!.gear);
        Assert.False(Sounding(run, CarClips.ReverseBeeper));

        // Parked: the engine stops; getting out opens the door, and it shuts once the character is out.
        var bay = run.Object("Section02/Places/northBay").transform;
        var rb = car.GetComponent<Rigidbody>()!;
        // The car is set down in the bay, lined up with it and at rest. The 2.5 seconds leave time
        // for it to count as parked, which is what stops the engine.
        rb.MovePosition(bay.position);
        rb.MoveRotation(Mathf.HeadingOf(bay.forward));
        rb.velocity = Vector3.Zero;
        run.Host.StepSeconds(2.5);
        Assert.False(sound.EngineRunning);
        Assert.False(EngineHeard(run));
        run.Click("OnGetOut");
        run.Host.Step();
        Assert.True(Sounding(run, CarClips.DoorOpen));
        // Pins the closing door to a narrow window: still silent about 1.6 seconds after the
        // click, sounding by about 1.77.
        run.Host.StepSeconds(1.6);
        Assert.False(Sounding(run, CarClips.DoorClose));
        run.Host.StepSeconds(0.15);
        Assert.True(run.Character.activeSelf);
        Assert.True(Sounding(run, CarClips.DoorClose));
    }

    [Fact]
    public void SoundOffOrAPauseSilencesTheCarAndTheBackgroundAndTheVolumeScalesThem()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        var sounds = SoundController.Instance!;
        var car = GetInto(run, "Section00", "car");
        run.Host.StepSeconds(2);
        // Depends on component order: the car's first two audio sources are taken as the engine's.
        // Their volumes are added up to give one loudness.
        var engine = car.GetComponents<AudioSource>().Take(2).ToList();
        float Loudness() => engine.Sum(s => s.volume);
        Assert.True(EngineHeard(run));
        Assert.True(Sounding(run, AmbienceClips.CarPark));
        sounds.UpdateSoundVol(1f);
        run.Host.StepSeconds(0.5);
        var full = Loudness();
        // Without this floor, a silent engine would also pass the comparison with a quarter of its
        // volume below.
        Assert.True(full > 0.1f, $"engine at {full}");

        sounds.UpdateSoundVol(0.25f);
        run.Host.StepSeconds(0.5);
        Assert.Equal(full * 0.25f, Loudness(), 0.005f);

        // The setting is passed as text. Switching it back on must bring both sounds back without
        // getting into the car again.
        SoundManager.setSound("false");
        run.Host.StepSeconds(0.5);
        Assert.False(EngineHeard(run));
        Assert.False(Sounding(run, AmbienceClips.CarPark));
        SoundManager.setSound("true");
        run.Host.StepSeconds(0.5);
        Assert.True(EngineHeard(run));
        Assert.True(Sounding(run, AmbienceClips.CarPark));

        run.Hud.OnPause();
        run.Host.StepSeconds(0.5);
        Assert.False(EngineHeard(run));
        Assert.False(Sounding(run, AmbienceClips.CarPark));
        run.Hud.OnResume();
        run.Host.StepSeconds(0.5);
        Assert.True(EngineHeard(run));
    }

    [Fact]
    public void AHardStopSquealsTheTyres()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        var car = GetInto(run, "Section00", "car");
        run.Host.StepSeconds(1.5);
        var sound = car.GetComponent<CarSound>()!;
        var rb = car.GetComponent<Rigidbody>()!;
        // The speed is set directly to 11 m/s, about 40 km/h, and must cause no squeal by itself.
        // S then acts as the brake because the car is rolling forwards.
        rb.velocity = car.transform.forward * 11f;
        run.Host.Step();
        Assert.False(Sounding(run, CarClips.TyreSqueal));
        var input = new Queue<InputEvent>([new InputEvent(InputEventKind.KeyDown, Key.S)]);
        run.Host.Input = new Keys(input);
        run.Host.StepSeconds(0.3);
        Assert.True(Sounding(run, CarClips.TyreSqueal));
        Assert.True(sound.Squeal > 0.3f, $"squeal {sound.Squeal}");
        // The key is still down, so the squeal has to end without the brake being released.
        run.Host.StepSeconds(1.5);
        Assert.False(Sounding(run, CarClips.TyreSqueal));
        run.Host.Input = null;
    }

    [Theory]
    [InlineData(0, LevelKind.CarPark)]
    [InlineData(1, LevelKind.Street)] // traffic
    [InlineData(7, LevelKind.CarPark)]
    [InlineData(13, LevelKind.Underground)] // under a roof
    [InlineData(17, LevelKind.Street)]
    public void EachLevelSoundsLikeTheKindOfPlaceItIs(int level, LevelKind kind)
    {
        Assert.Equal(kind, LevelKinds.Of(LevelLibrary.Sections[level]));
        using var run = new GameplayRun(level);
        run.Key(Key.Enter);
        run.Host.StepSeconds(0.5);
        Assert.True(Sounding(run, LevelAmbience.ClipFor(kind)));
        // Counting all three backgrounds, besides checking the expected one, rules out two of them
        // playing at once.
        Assert.Equal(1, new[] { AmbienceClips.Street, AmbienceClips.CarPark, AmbienceClips.Underground }.Count(c => Sounding(run, c)));
    }

    private sealed class Keys(Queue<InputEvent> events) : IInputSource
    {
        /// <summary>
        /// Empties the queue, so everything queued before a step arrives in that step. An empty
        /// queue leaves the key state as it was.
        /// </summary>
        public void Poll(InputState state)
        {
            while (events.TryDequeue(out var e))
            {
                state.Apply(e);
            }
        }
    }
}
