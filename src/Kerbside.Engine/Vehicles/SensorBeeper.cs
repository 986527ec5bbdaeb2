using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Vehicles;

/// <summary>
/// The sound of a car's <see cref="ParkingSensors"/>: a beep that repeats faster as the nearer
/// gap closes, one steady tone under <see cref="SensorSteps.ToneDistance"/>, silence out of range.
/// <see cref="sound"/> switches it off (the player's setting).
/// </summary>
public sealed class SensorBeeper : Behaviour
{
    public ParkingSensors? sensors;

    public AudioClip? beep;

    public AudioClip? tone;

    public bool sound = true;

    public float volume = 0.6f;

    private AudioSource? source;
    private float sinceBeep;
    private bool toneOn;

    /// <summary>Beeps played in this run by this beeper.</summary>
    public int BeepCount { get; private set; }

    /// <summary>The steady tone plays.</summary>
    public bool IsToneOn => toneOn;

    protected internal override void Awake()
    {
        sensors ??= GetComponent<ParkingSensors>();
        source = gameObject.AddComponent<AudioSource>();
        source.loop = true;
        source.volume = volume;
    }

    protected internal override void OnDisable() => Tone(false);

    protected internal override void Update()
    {
        // Silent while the world stands still (paused, or a revive offer).
        var distance = sound && Time.timeScale > 0f && sensors is not null && sensors.active ? sensors.nearest : float.PositiveInfinity;
        var interval = SensorSteps.BeepInterval(distance);
        Tone(interval == 0f);
        if (float.IsPositiveInfinity(interval) || interval == 0f)
        {
            // The first beep comes at once when something comes into range.
            sinceBeep = float.PositiveInfinity;
            return;
        }
        sinceBeep += Time.deltaTime;
        if (sinceBeep >= interval)
        {
            sinceBeep = 0f;
            BeepCount++;
            source?.PlayOneShot(beep);
        }
    }

    private void Tone(bool on)
    {
        if (on == toneOn || source is null)
        {
            return;
        }
        toneOn = on;
        if (on)
        {
            source.clip = tone;
            source.Play();
        }
        else if (EngineObject.IsAlive(source))
        {
            source.Stop();
        }
    }
}
