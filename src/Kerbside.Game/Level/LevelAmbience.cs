using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Audio;

namespace Kerbside.Game.Level;

/// <summary>
/// The soft background loop of a level section (street, car park or underground), on the
/// section's root: it fades in when the section comes alive and is heard only with "isSoundON"
/// on, at the sound volume, and not while the game is paused.
/// </summary>
public sealed class LevelAmbience : Behaviour
{
    public LevelKind kind = LevelKind.CarPark;

    /// <summary>Mix level, 0 to 1, before the sound volume.</summary>
    public float level = 0.35f;

    /// <summary>How long the loop takes to swell in when the section comes alive or sound comes back, seconds.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>How fast it falls silent on a pause or when sound is switched off, seconds.</summary>
    public const float MuteSeconds = 0.08f;

    private const float Inaudible = 0.002f;

    private AudioSource? source;
    private float fade;
    private float heard;
    private EffectsVolume effects;

    /// <summary>The loop for a kind of place.</summary>
    public static AudioClip ClipFor(LevelKind kind) => kind switch
    {
        LevelKind.Street => AmbienceClips.Street,
        LevelKind.Underground => AmbienceClips.Underground,
        _ => AmbienceClips.CarPark,
    };

    protected override void Awake()
    {
        source = gameObject.AddComponent<AudioSource>();
        // Made as the section comes alive, so that playing it allocates nothing.
        source.clip = ClipFor(kind);
        source.loop = true;
        source.priority = 160;
        source.volume = 0f;
    }

    protected override void OnEnable()
    {
        fade = 0f;
        heard = 0f;
    }

    protected override void Update()
    {
        if (source is null)
        {
            return;
        }
        var real = Time.unscaledDeltaTime;
        // Eased, so that a pause or switching sound off fades instead of cutting.
        heard += ((Time.timeScale > 0f ? effects.Read() : 0f) - heard) * (1f - MathF.Exp(-real / MuteSeconds));
        fade = MathF.Min(1f, fade + (real / FadeSeconds));
        source.volume = heard * level * fade;
        var playing = source.isPlaying;
        if (heard > Inaudible && !playing)
        {
            source.clip = ClipFor(kind);
            source.Play();
        }
        else if (heard <= Inaudible && playing)
        {
            source.Stop();
            fade = 0f;
        }
    }
}
