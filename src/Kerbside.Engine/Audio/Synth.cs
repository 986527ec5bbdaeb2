namespace Kerbside.Engine.Audio;

/// <summary>
/// Small building blocks for synthesizing clips: notes with an attack-decay envelope added
/// into a buffer (optionally wrapping at its end, which is what makes a loop seamless),
/// filtered noise, and normalization.
/// </summary>
public static class Synth
{
    public const int Rate = VoiceMixer.OutputRate;

    public enum Wave
    {
        Sine,
        /// <summary>A few odd harmonics: a soft, hollow tone.</summary>
        Soft,
        /// <summary>Band-limited saw: bright.</summary>
        Bright,
        /// <summary>Sine with a quickly fading octave: a bell or pluck.</summary>
        Bell,
    }

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds a tone at <paramref name="start"/> samples lasting <paramref name="length"/> samples
    /// plus a release. With <paramref name="wrap"/> the samples past the end continue at the start.
    /// </summary>
    public static void AddTone(float[] buffer, int start, int length, float frequency, float gain, Wave wave,
        float attack = 0.01f, float release = 0.15f, bool wrap = false, float pitchDrop = 0f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var attackSamples = Math.Max(1, (int)(attack * Rate));
        var releaseSamples = Math.Max(1, (int)(release * Rate));
        var total = length + releaseSamples;
        var phase = 0.0;
        for (var i = 0; i < total; i++)
        {
            var idx = start + i;
            if (idx >= buffer.Length)
            {
                if (!wrap)
                {
                    break;
                }
                idx %= buffer.Length;
            }
            var t = (float)i / Rate;
            float env;
            if (i < attackSamples)
            {
                env = (float)i / attackSamples;
            }
            else if (i < length)
            {
                // A gentle decay while the note is held.
                env = 1f - (0.35f * (i - attackSamples) / Math.Max(1, length - attackSamples));
            }
            else
            {
                var r = (float)(i - length) / releaseSamples;
                env = 0.65f * (1f - r) * (1f - r);
            }
            var f = frequency * (1f - (pitchDrop * MathF.Min(1f, t * 8f)));
            phase += f / Rate;
            buffer[idx] += gain * env * Shape(wave, phase, t);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass (0..1, lower is darker) with an exponential decay.</summary>
    public static void AddNoise(float[] buffer, int start, int length, float gain, float lowPass, float decayPerSecond, uint seed, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var state = seed | 1u;
        var y = 0f;
        for (var i = 0; i < length; i++)
        {
            var idx = start + i;
            if (idx >= buffer.Length)
            {
                if (!wrap)
                {
                    break;
                }
                idx %= buffer.Length;
            }
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = ((state & 0xFFFF) / 32768f) - 1f;
            y += lowPass * (white - y);
            var env = MathF.Exp(-decayPerSecond * i / Rate);
            buffer[idx] += gain * env * y;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>Fades the last few milliseconds to zero so a one-shot ends without a click.</summary>
    public static void FadeOut(float[] buffer, float seconds = 0.005f)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / n;
        }
    }

    private static float Shape(Wave wave, double phase, float t)
    {
        var x = (float)(phase * Math.Tau);
        return wave switch
        {
            Wave.Sine => MathF.Sin(x),
            Wave.Soft => MathF.Sin(x) + (MathF.Sin(3 * x) * 0.3f) + (MathF.Sin(5 * x) * 0.12f),
            Wave.Bright => MathF.Sin(x) + (MathF.Sin(2 * x) * 0.5f) + (MathF.Sin(3 * x) * 0.33f) + (MathF.Sin(4 * x) * 0.25f) + (MathF.Sin(5 * x) * 0.2f),
            Wave.Bell => MathF.Sin(x) + (MathF.Sin(2 * x) * 0.6f * MathF.Exp(-t * 6f)) + (MathF.Sin(4.2f * x) * 0.25f * MathF.Exp(-t * 10f)),
            _ => 0f,
        };
    }
}
