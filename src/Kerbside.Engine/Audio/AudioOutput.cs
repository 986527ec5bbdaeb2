using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Where mixed sound goes: a sound device, or nowhere. Each frame the run's mixer hands the
/// output the real time that passed; the output pulls as many samples as it plays.
/// </summary>
public interface IAudioOutput
{
    string Name { get; }

    /// <summary>Opens the device; false when there is none (the caller then goes silent).</summary>
    bool Open();

    /// <summary>Consumes the mix for one frame of <paramref name="realSeconds"/>.</summary>
    void Pump(VoiceMixer mixer, double realSeconds);
}

/// <summary>
/// Plays into nothing at the speed of real time: every call succeeds and a sound counts as
/// playing for exactly its length, as it would with a device.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double carry;

    public string Name => "silent";

    public bool Open() => true;

    public void Pump(VoiceMixer mixer, double realSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        carry += Math.Max(0, realSeconds) * VoiceMixer.OutputRate;
        var frames = (int)carry;
        carry -= frames;
        mixer.Advance(frames);
    }
}

/// <summary>Chooses the run's output.</summary>
public static class AudioOutputs
{
    /// <summary>
    /// The preferred output when its device opens; otherwise (also when opening throws) the
    /// silent output, with one log line, so that the game runs on without sound.
    /// </summary>
    public static IAudioOutput OpenOrSilent(IAudioOutput? preferred)
    {
        if (preferred is null)
        {
            return new SilentAudioOutput();
        }
        string? reason = null;
        try
        {
            if (preferred.Open())
            {
                return preferred;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or IOException or EntryPointNotFoundException)
        {
            reason = e.Message;
        }
        Log.Warning($"audio: no playback device ({reason ?? preferred.Name + " failed to open"}); sound is off");
        return new SilentAudioOutput();
    }
}
