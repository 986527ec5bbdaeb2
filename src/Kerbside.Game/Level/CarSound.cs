using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Audio;

namespace Kerbside.Game.Level;

/// <summary>
/// The sound of a drivable car, beside its <see cref="CarController"/>: the engine while it is
/// driven (two loops pitched to the revs, cross-faded from coasting to pulling by the throttle),
/// the tyres squealing when it slides or stops hard, the beeper while in reverse, and the
/// doors. Heard only with "isSoundON" on, at the sound volume, and not while the game is paused.
/// Voices are started and stopped only when a sound comes or goes, so a frame allocates nothing.
/// </summary>
public sealed class CarSound : Behaviour
{
    /// <summary>Mix levels of the parts, 0 to 1, before the sound volume.</summary>
    public float engineLevel = 0.85f;

    public float squealLevel = 0.5f;

    public float beeperLevel = 0.3f;

    public float doorLevel = 0.9f;

    /// <summary>How fast the engine fades in when started and dies away when stopped, seconds.</summary>
    public const float EngineStartSeconds = 0.25f;

    public const float EngineStopSeconds = 0.12f;

    /// <summary>How fast a squeal comes and goes, seconds.</summary>
    public const float SquealAttackSeconds = 0.04f;

    public const float SquealReleaseSeconds = 0.12f;

    public const float BeeperFadeSeconds = 0.01f;

    /// <summary>How fast the car falls silent on a pause or when sound is switched off, seconds.</summary>
    public const float MasterFadeSeconds = 0.08f;

    private const float Inaudible = 0.002f;

    private readonly EngineRevs revs = new();
    private CarController? car;
    private AudioSource? pulling;
    private AudioSource? coasting;
    private AudioSource? squeal;
    private AudioSource? beeper;
    private AudioSource? doors;
    private bool running;
    private float engineGain;
    private float squealGain;
    private float heard;
    private float beeperGain;
    private EffectsVolume effects;

    /// <summary>The engine's state, for the revs and gear it is heard at.</summary>
    public EngineRevs Revs => revs;

    /// <summary>The engine is running: the car is being driven.</summary>
    public bool EngineRunning => running;

    /// <summary>How loud the squeal is now, 0 to 1, before the mix levels.</summary>
    public float Squeal => squealGain;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        // Made here, as the level comes alive, rather than when first heard: a hard stop must
        // not wait for its squeal to be synthesized, nor allocate while the car is driven.
        pulling = Loop(CarClips.EnginePulling, 60);
        coasting = Loop(CarClips.EngineCoasting, 60);
        squeal = Loop(CarClips.TyreSqueal, 90);
        beeper = Loop(CarClips.ReverseBeeper, 90);
        _ = CarClips.DoorOpen;
        _ = CarClips.DoorClose;
        doors = gameObject.AddComponent<AudioSource>();
        doors.priority = 80;
    }

    protected override void OnEnable()
    {
        running = false;
        engineGain = 0f;
        squealGain = 0f;
        heard = 0f;
        beeperGain = 0f;
    }

    /// <summary>The door of <paramref name="vehicle"/> opens (if it is a car with a sound).</summary>
    public static void DoorOpens(GameObject? vehicle) => vehicle?.GetComponent<CarSound>()?.DoorOpen();

    /// <summary>The door of <paramref name="vehicle"/> shuts (if it is a car with a sound).</summary>
    public static void DoorCloses(GameObject? vehicle) => vehicle?.GetComponent<CarSound>()?.DoorClose();

    public void DoorOpen() => PlayDoor(CarClips.DoorOpen);

    public void DoorClose() => PlayDoor(CarClips.DoorClose);

    protected override void Update()
    {
        if (car is null || pulling is null || coasting is null || squeal is null || beeper is null || doors is null)
        {
            return;
        }
        var nowRunning = car.isActiveAndEnabled;
        if (nowRunning && !running)
        {
            // Getting in: the driver shuts the door and starts the engine.
            revs.Reset();
            DoorClose();
        }
        running = nowRunning;

        var real = Time.unscaledDeltaTime;
        // Eased, so that pausing or switching sound off fades instead of cutting.
        heard = Toward(heard, Time.timeScale > 0f ? effects.Read() : 0f, MasterFadeSeconds, real);
        var master = heard;

        revs.Update(car.speedKmh, running ? car.throttle : 0f, car.gear == 1, Time.deltaTime);
        engineGain = Toward(engineGain, running ? 1f : 0f, running ? EngineStartSeconds : EngineStopSeconds, real);
        var engine = master * engineLevel * engineGain * revs.Volume;
        // Equal-power cross-fade, so that easing off the throttle does not dip the loudness.
        var load = revs.Load;
        Drive(pulling, engine * MathF.Sqrt(load), revs.Pitch(CarClips.EngineClipRpm), engine);
        Drive(coasting, engine * MathF.Sqrt(1f - load), revs.Pitch(CarClips.EngineClipRpm), engine);

        var slide = running ? TyreSqueal.Level(car.sideSlip, car.braking, car.forwardSpeed) : 0f;
        squealGain = Toward(squealGain, slide, slide > squealGain ? SquealAttackSeconds : SquealReleaseSeconds, real);
        Drive(squeal, master * squealLevel * squealGain, 0.92f + (0.16f * squealGain), master * squealGain);

        // Eased too, so that leaving reverse mid-beep does not click.
        beeperGain = Toward(beeperGain, running && car.gear == 1 ? 1f : 0f, BeeperFadeSeconds, real);
        Drive(beeper, master * beeperLevel * beeperGain, 1f, master * beeperGain);
    }

    private AudioSource Loop(AudioClip clip, int priority)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.priority = priority;
        source.volume = 0f;
        return source;
    }

    /// <summary>Sets a loop's level and pitch; it plays only while <paramref name="audible"/> is above silence.</summary>
    private static void Drive(AudioSource source, float volume, float pitch, float audible)
    {
        source.volume = volume;
        source.pitch = pitch;
        var playing = source.isPlaying;
        if (audible > Inaudible && !playing)
        {
            source.Play();
        }
        else if (audible <= Inaudible && playing)
        {
            source.Stop();
        }
    }

    private void PlayDoor(AudioClip clip)
    {
        if (doors is null || !isActiveAndEnabled)
        {
            return;
        }
        var master = effects.Read();
        if (master <= 0f)
        {
            return;
        }
        doors.volume = master;
        doors.PlayOneShot(clip, doorLevel);
    }

    private static float Toward(float value, float target, float seconds, float dt) =>
        value + ((target - value) * (1f - MathF.Exp(-dt / seconds)));
}
