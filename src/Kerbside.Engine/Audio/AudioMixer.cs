using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// The run's sound: the voices of all audio sources, and the output that consumes them once
/// per frame in real time (sound does not stop when the time scale is 0). The output is the
/// run service <see cref="IAudioOutput"/>, or silence when the host registered none.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    public int Order => SystemOrder.Audio;

    private IAudioOutput? output;

    public VoiceMixer Voices { get; } = new();

    public IAudioOutput Output => output ??= Runtime.Current.GetService<IAudioOutput>() ?? new SilentAudioOutput();

    internal bool IsPlaying(AudioSource source) => Voices.IsPlaying(source);

    internal void PlayMain(AudioSource source, AudioClip clip) => Voices.Play(source, clip, 1f, oneShot: false);

    internal void PlayOneShot(AudioSource source, AudioClip clip, float scale) => Voices.Play(source, clip, scale, oneShot: true);

    internal void StopMain(AudioSource source) => Voices.Stop(source, includeOneShots: false);

    internal void StopAll(AudioSource source) => Voices.Stop(source, includeOneShots: true);

    public void EndOfFrame()
    {
        Voices.DropDead();
        Output.Pump(Voices, Runtime.Current.Time.UnscaledDeltaTime);
    }
}
