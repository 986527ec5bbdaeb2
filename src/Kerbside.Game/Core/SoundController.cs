using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Audio;

namespace Kerbside.Game.Core;

/// <summary>
/// Plays the menu and in-game music and the one-shot effects; one instance for the whole run,
/// so the music carries across scene loads. Music and the button click share one source.
/// </summary>
public sealed class SoundController : Behaviour
{
    public static SoundController? _instance;
    private static bool isCreated;

    public AudioClip? buttonClickClip;

    public AudioClip? mainMenuBg;

    public AudioClip? inGameBg;

    public AudioClip? playerHit;

    public AudioClip? playerBlast;

    public AudioClip? collect;

    public AudioClip? complete;

    private AudioSource? audioSourceMusic;
    private AudioSource? audioSourceSound;
    private AudioSource? deathSound;
    private AudioSource? collectSound;
    private AudioSource? missionSound;
    private float? soundVolume;

    static SoundController() => RunStatics.Register(static () =>
    {
        _instance = null;
        isCreated = false;
    });

    public static SoundController? Instance => PersistentManager.Lookup(ref _instance);

    protected override void Awake()
    {
        PersistentManager.Register(this, ref _instance, ref isCreated);
        audioSourceMusic = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSourceSound = audioSourceMusic;
        deathSound = gameObject.AddComponent<AudioSource>();
        collectSound = gameObject.AddComponent<AudioSource>();
        missionSound = gameObject.AddComponent<AudioSource>();
        soundVolume = PlayerSettings.SoundVolume();
    }

    protected override void Start() => PlayMainMenuMusic();

    /// <summary>The source that plays the music and the button click (one source for both).</summary>
    public AudioSource? MusicSource => audioSourceMusic;

    public void PlayMainMenuMusic() => PlayMusic(mainMenuBg, 0.35f);

    public void PlayMainMenuMusic2()
    {
        if (!SoundManager.isMusicOn() || audioSourceMusic is null)
        {
            return;
        }
        audioSourceMusic.clip = mainMenuBg;
        if (audioSourceMusic.isPlaying)
        {
            return;
        }
        audioSourceMusic.volume = PlayerSettings.MusicVolume() ?? 0.5f;
        audioSourceMusic.Play();
    }

    public void PlayInGameMusic() => PlayMusic(inGameBg, 0.5f);

    private void PlayMusic(AudioClip? music, float volume)
    {
        if (!SoundManager.isMusicOn() || audioSourceMusic is null)
        {
            return;
        }
        audioSourceMusic.clip = music;
        audioSourceMusic.loop = true;
        // The player's saved music volume, once there is one, stands for every piece.
        audioSourceMusic.volume = PlayerSettings.MusicVolume() ?? volume;
        audioSourceMusic.Play();
    }

    public void StopMusic() => audioSourceMusic?.Stop();

    public void UpdateMusicVol(float vol)
    {
        if (audioSourceMusic is not null)
        {
            audioSourceMusic.volume = Mathf.Clamp01(vol);
        }
    }

    public void UpdateSoundVol(float vol)
    {
        if (audioSourceSound is not null)
        {
            audioSourceSound.volume = Mathf.Clamp01(vol);
        }
    }

    public float getVolAudioSource() => audioSourceMusic?.volume ?? 0f;

    public float getSoundAudioSource() => audioSourceSound?.volume ?? 0f;

    /// <summary>
    /// What sound effects play at, 0 to 1: the player's sound volume once they set one; until
    /// then the shared music and click source's volume, as the effects always followed.
    /// </summary>
    public float effectsVolume => soundVolume ?? getSoundAudioSource();

    /// <summary>The player's sound volume for the effects, apart from the music.</summary>
    public void SetEffectsVolume(float vol) => soundVolume = Mathf.Clamp01(vol);

    public void PlayButtonClick()
    {
        if (!SoundManager.isSoundOn() || audioSourceSound is null)
        {
            return;
        }
        audioSourceSound.priority = 200;
        audioSourceSound.PlayOneShot(buttonClickClip, soundVolume ?? 1f);
    }

    public void PlayHurdleCollisionSound() => PlayEffect(deathSound, playerHit);

    public void PlayBlastSound() => PlayEffect(deathSound, playerBlast);

    public void PlayCollectSound() => PlayEffect(collectSound, collect);

    public void PlayMissionCompleteSound() => PlayEffect(missionSound, complete);

    private static void PlayEffect(AudioSource? source, AudioClip? clip)
    {
        if (SoundManager.isSoundOn() && source is not null)
        {
            source.PlayOneShot(clip, Instance?.soundVolume ?? 1f);
        }
    }

    /// <summary>The synthesized clips of the game, as the scene builders place them.</summary>
    public void UseStockClips()
    {
        buttonClickClip = StockClips.ButtonClick;
        mainMenuBg = StockClips.MenuMusic;
        inGameBg = StockClips.GameMusic;
        playerHit = StockClips.Hit;
        playerBlast = StockClips.Blast;
        collect = StockClips.Collect;
        complete = StockClips.MissionComplete;
    }
}
