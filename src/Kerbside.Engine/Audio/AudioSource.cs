using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Plays clips on its object. An object may carry several sources. <see cref="Play"/> starts
/// the source's clip from the beginning (replacing what the source was playing); one-shots mix
/// over it without touching the clip, at the source's volume times their own scale. Volume,
/// pitch and mute are read while the sound plays, so changing them changes what is heard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    public const float MinPitch = 0.1f;
    public const float MaxPitch = 4f;

    /// <summary>Playback speed of the clip and its one-shots (1 as recorded; 2 an octave up), <see cref="MinPitch"/> to <see cref="MaxPitch"/>.</summary>
    public float pitch = 1f;

    /// <summary>0 is the most important, 256 the least; when voices run out the least important give way.</summary>
    public int priority = 128;

    public bool loop;

    public bool mute;

    public bool playOnAwake;

    /// <summary>True while the source's clip plays (one-shots do not count).</summary>
    public bool isPlaying => EngineObject.IsAlive(this) && Mixer.IsPlaying(this);

    private static AudioMixer Mixer => Runtime.Current.GetSystem<AudioMixer>();

    /// <summary>Plays the clip from the start; a missing clip plays nothing.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled)
        {
            Stop();
            return;
        }
        Mixer.PlayMain(this, clip);
    }

    /// <summary>Stops the clip; one-shots already playing finish.</summary>
    public void Stop() => Mixer.StopMain(this);

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled)
        {
            return;
        }
        Mixer.PlayOneShot(this, oneShot, volumeScale);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Mixer.PlayMain(this, clip);
        }
    }

    protected internal override void OnDisable() => Mixer.StopAll(this);
}
