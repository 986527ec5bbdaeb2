using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

/// <summary>Plays the menu and in-game music and the button click; one instance for the whole run.</summary>
public sealed class SoundController : Behaviour
{
    public static SoundController? _instance;
    private static bool isCreated;

    static SoundController() => RunStatics.Register(static () =>
    {
        _instance = null;
        isCreated = false;
    });

    public static SoundController? Instance => PersistentManager.Lookup(ref _instance);

    protected override void Awake() => PersistentManager.Register(this, ref _instance, ref isCreated);

    // Filled with the audio sources and clips by the sound work that follows.
    public void PlayInGameMusic()
    {
    }

    public void PlayMainMenuMusic()
    {
    }

    public void PlayButtonClick()
    {
    }
}
