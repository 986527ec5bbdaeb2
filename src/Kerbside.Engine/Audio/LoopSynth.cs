namespace Kerbside.Engine.Audio;

/// <summary>
/// Building blocks for clips that loop or ring: struck resonances and sine sweeps added with
/// wrap-around (so a tail past the end sounds at the start), band-limited noise whose end
/// cross-fades into its start, and a two-pole band-pass filter.
/// </summary>
public static class LoopSynth
{
    public const int Rate = Synth.Rate;

    /// <summary>Adds a struck resonance at <paramref name="start"/>: a sine at <paramref name="frequency"/> decaying with time constant <paramref name="decay"/> seconds.</summary>
    public static void AddRing(float[] buffer, int start, float frequency, float gain, float decay, bool wrap = true)
    {
        var n = (int)(decay * 5f * Rate);
        var w = MathF.Tau * frequency / Rate;
        var k = MathF.Exp(-1f / (decay * Rate));
        var env = gain;
        for (var j = 0; j < n; j++)
        {
            var idx = start + j;
            if (idx >= buffer.Length)
            {
                if (!wrap)
                {
                    return;
                }
                idx %= buffer.Length;
            }
            buffer[idx] += env * MathF.Sin(w * j);
            env *= k;
        }
    }

    /// <summary>Adds a tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz with a sine-shaped swell.</summary>
    public static void AddSweep(float[] buffer, int start, int length, float from, float to, float gain)
    {
        var phase = 0f;
        for (var j = 0; j < length; j++)
        {
            var idx = (start + j) % buffer.Length;
            var u = (float)j / length;
            phase += MathF.Tau * (from + ((to - from) * u)) / Rate;
            buffer[idx] += gain * MathF.Sin(MathF.PI * u) * MathF.Sin(phase);
        }
    }

    /// <summary>
    /// White noise as long as the buffer whose last samples flow into its first (an equal-power
    /// cross-fade of <paramref name="fadeSeconds"/>), so that it loops without a seam once filtered.
    /// </summary>
    public static float[] LoopedNoise(int length, uint seed, float fadeSeconds = 0.05f)
    {
        var fade = Math.Min(length / 2, (int)(fadeSeconds * Rate));
        var raw = new float[length + fade];
        var state = seed | 1u;
        for (var i = 0; i < raw.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            raw[i] = ((state & 0xFFFF) / 32768f) - 1f;
        }
        var loop = new float[length];
        Array.Copy(raw, loop, length);
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            loop[i] = (raw[i] * MathF.Sqrt(w)) + (raw[length + i] * MathF.Sqrt(1f - w));
        }
        return loop;
    }

    /// <summary>
    /// Filters the loop in place through a band-pass (or low-pass) biquad. It runs twice round
    /// the loop and keeps the second pass, so that the filter's state at the end meets its start.
    /// </summary>
    public static void Filter(float[] loop, float frequency, float q, bool lowPass = false)
    {
        var w = MathF.Tau * frequency / Rate;
        var alpha = MathF.Sin(w) / (2f * q);
        var cos = MathF.Cos(w);
        float b0, b1, b2;
        if (lowPass)
        {
            b0 = (1f - cos) / 2f;
            b1 = 1f - cos;
            b2 = b0;
        }
        else
        {
            b0 = alpha;
            b1 = 0f;
            b2 = -alpha;
        }
        var a0 = 1f + alpha;
        var a1 = -2f * cos;
        var a2 = 1f - alpha;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < loop.Length; i++)
            {
                var x = loop[i];
                var y = ((b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2)) / a0;
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                if (pass == 1)
                {
                    loop[i] = y;
                }
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="source"/> times <paramref name="gain"/> times a slow envelope into
    /// <paramref name="buffer"/>; the envelope is evaluated every <see cref="EnvelopeStep"/>
    /// samples and joined by straight lines, which is plenty for swells a second long.
    /// </summary>
    public static void AddShaped(float[] buffer, float[] source, float gain, Func<int, float> envelope)
    {
        var from = envelope(0);
        for (var block = 0; block < buffer.Length; block += EnvelopeStep)
        {
            var to = envelope(Math.Min(buffer.Length, block + EnvelopeStep) % buffer.Length);
            var end = Math.Min(buffer.Length, block + EnvelopeStep);
            for (var i = block; i < end; i++)
            {
                var env = from + ((to - from) * (i - block) / EnvelopeStep);
                buffer[i] += source[i % source.Length] * gain * env;
            }
            from = to;
        }
    }

    public const int EnvelopeStep = 64;
}
