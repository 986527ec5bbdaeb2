using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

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

    public const float FadeSeconds = 1.5f;

    private AudioSource? source;
    private float fade;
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

    protected override void OnEnable() => fade = 0f;

    protected override void Update()
    {
        if (source is null)
        {
            return;
        }
        var master = Time.timeScale > 0f ? effects.Read() : 0f;
        fade = MathF.Min(1f, fade + (Time.unscaledDeltaTime / FadeSeconds));
        source.volume = master * level * fade;
        var playing = source.isPlaying;
        if (master > 0f && !playing)
        {
            source.clip = ClipFor(kind);
            source.Play();
        }
        else if (master <= 0f && playing)
        {
            source.Stop();
            fade = 0f;
        }
    }
}
