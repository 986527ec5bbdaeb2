using Kerbside.Engine.Audio;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Plays the run's mix through raylib's audio device: one 16-bit mono stream that is refilled
/// from the mixer whenever raylib has played one of its buffers. Every raylib audio call is
/// gated on the device being ready; without a device <see cref="Open"/> says so and the run
/// goes silent. The device check can be replaced (tests inject a failing one).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int BufferFrames = 2048;

    private readonly Func<bool> openDevice;
    private readonly float[] mix = new float[BufferFrames];
    private readonly short[] pcm = new short[BufferFrames];
    private AudioStream stream;
    private bool ready;

    public RaylibAudioOutput(Func<bool>? openDevice = null) => this.openDevice = openDevice ?? OpenRaylibDevice;

    public string Name => "raylib audio";

    public bool Open()
    {
        if (ready)
        {
            return true;
        }
        if (!openDevice())
        {
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(VoiceMixer.OutputRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        Raylib.PlayAudioStream(stream);
        ready = true;
        return true;
    }

    public void Pump(VoiceMixer mixer, double realSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!ready)
        {
            return;
        }
        // Raylib keeps two buffers; refill each one it has finished.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(mix);
            for (var s = 0; s < BufferFrames; s++)
            {
                pcm[s] = (short)Math.Clamp((int)(mix[s] * 32767f), short.MinValue, short.MaxValue);
            }
            fixed (short* p = pcm)
            {
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
            }
        }
    }

    private static bool OpenRaylibDevice()
    {
        AlsaQuiet.Apply();
        // A missing device is reported once, by the caller; raylib's own warning would be a second line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady();
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
