using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// The sounds playing now and their mix: each voice is a clip at a position, belonging to a
/// source (its main clip or a one-shot). The gain and pitch of a voice are read from its source
/// while it plays. At most <see cref="VoiceLimit"/> voices sound at once; when more would play,
/// the least important give way. The mix goes through a limiter, so that however many loud
/// voices add up, the output stays inside -1..1 without wrapping or hard clipping.
/// Playing, stopping and mixing allocate nothing.
/// </summary>
public sealed class VoiceMixer
{
    public const int OutputRate = 44100;
    public const int MaxVoices = 32;

    /// <summary>The mix's loudest level after the limiter's gain settles (at the knee, so a held level is not bent).</summary>
    public const float Ceiling = 0.9f;

    /// <summary>Where the final soft clip starts to bend; quieter samples pass untouched.</summary>
    public const float Knee = 0.9f;

    /// <summary>The level the soft clip approaches and never passes, even for a burst far beyond full scale.</summary>
    public const float Peak = 0.99f;

    /// <summary>How long the limiter takes to give back most of the gain it took, seconds.</summary>
    public const float ReleaseSeconds = 0.25f;

    private readonly List<Voice> voices = new(MaxVoices);
    private readonly Stack<Voice> pool = new(MaxVoices);
    private int voiceLimit = MaxVoices;
    private float gain = 1f;

    public VoiceMixer()
    {
        // Every voice there can be, made up front: starting a sound mid-level allocates nothing.
        for (var i = 0; i < MaxVoices; i++)
        {
            pool.Push(new Voice());
        }
    }

    public int Count => voices.Count;

    /// <summary>How many voices may sound at once (1 to <see cref="MaxVoices"/>); lowering it drops the least important.</summary>
    public int VoiceLimit
    {
        get => voiceLimit;
        set
        {
            voiceLimit = Math.Clamp(value, 1, MaxVoices);
            while (voices.Count > voiceLimit)
            {
                RemoveAt(Worst(int.MinValue));
            }
        }
    }

    /// <summary>The limiter's gain on the mix now (1 when nothing is too loud).</summary>
    public float LimiterGain => gain;

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Source == source && !v.OneShot)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a voice (a source's clip or a one-shot over it) is sounding this clip.</summary>
    public bool IsSounding(AudioClip clip)
    {
        foreach (var v in voices)
        {
            if (v.Clip == clip)
            {
                return true;
            }
        }
        return false;
    }

    internal void Play(AudioSource source, AudioClip clip, float scale, bool oneShot)
    {
        if (!oneShot)
        {
            Stop(source, includeOneShots: false);
        }
        if (voices.Count >= voiceLimit && !MakeRoom(source.priority))
        {
            return;
        }
        var voice = pool.Pop();
        voice.Start(source, clip, scale, oneShot);
        voices.Add(voice);
    }

    internal void Stop(AudioSource source, bool includeOneShots)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source == source && (includeOneShots || !v.OneShot))
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>Removes the voices of destroyed sources.</summary>
    internal void DropDead()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(voices[i].Source))
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output samples without producing sound.</summary>
    public void Advance(int frames)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].Advance(frames))
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>Adds the voices into <paramref name="output"/> (cleared first), limits the sum and moves the voices on by its length.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].MixInto(output))
            {
                RemoveAt(i);
            }
        }
        Limit(output);
    }

    /// <summary>
    /// The limiter. The whole block is known before it is heard, so the gain that brings its
    /// peak down to <see cref="Ceiling"/> is reached within its first millisecond; afterwards the
    /// gain creeps back towards 1 over <see cref="ReleaseSeconds"/>. What still rises above the
    /// knee (the first samples of a sudden burst) bends softly instead of clipping.
    /// </summary>
    private void Limit(Span<float> output)
    {
        var peak = 0f;
        foreach (var s in output)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The most gain this block allows.
        var limit = peak > Ceiling ? Ceiling / peak : 1f;
        if (gain >= 1f && limit >= 1f && peak <= Knee)
        {
            // Nothing is too loud and nothing to give back: the block passes as it is.
            return;
        }
        var g = gain;
        var attackStep = MathF.Max(0f, g - limit) / (OutputRate / 1000);
        var release = 1f - MathF.Exp(-1f / (ReleaseSeconds * OutputRate));
        for (var i = 0; i < output.Length; i++)
        {
            g = g > limit ? MathF.Max(limit, g - attackStep) : MathF.Min(limit, g + ((1f - g) * release));
            output[i] = SoftClip(output[i] * g);
        }
        gain = g;
    }

    /// <summary>Identity up to <see cref="Knee"/>, then a smooth bend towards <see cref="Peak"/> (continuous in level and slope).</summary>
    public static float SoftClip(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee)
        {
            return x;
        }
        const float room = Peak - Knee;
        var bent = Knee + (room * MathF.Tanh((a - Knee) / room));
        return x < 0f ? -bent : bent;
    }

    private void RemoveAt(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.Release();
        pool.Push(v);
    }

    private bool MakeRoom(int priority)
    {
        var worst = Worst(priority);
        if (worst < 0)
        {
            return false;
        }
        RemoveAt(worst);
        return true;
    }

    /// <summary>The least important voice less important than <paramref name="priority"/>; the oldest of equals; -1 for none.</summary>
    private int Worst(int priority)
    {
        var worst = -1;
        for (var i = 0; i < voices.Count; i++)
        {
            var p = voices[i].Source.priority;
            if (p > priority && (worst < 0 || p > voices[worst].Source.priority))
            {
                worst = i;
            }
        }
        return worst;
    }

    private sealed class Voice
    {
        private AudioClip clip = null!;
        private double baseStep;
        private double position;
        private float scale;

        public AudioSource Source { get; private set; } = null!;

        public AudioClip Clip => clip;

        public bool OneShot { get; private set; }

        private bool Loops => !OneShot && Source.loop;

        private double Step => baseStep * Math.Clamp(Source.pitch, AudioSource.MinPitch, AudioSource.MaxPitch);

        public void Start(AudioSource source, AudioClip clip, float scale, bool oneShot)
        {
            Source = source;
            this.clip = clip;
            this.scale = scale;
            OneShot = oneShot;
            baseStep = (double)clip.frequency / OutputRate;
            position = 0;
        }

        public void Release()
        {
            Source = null!;
            clip = null!;
        }

        /// <summary>False once the voice has ended.</summary>
        public bool Advance(int frames)
        {
            position += frames * Step;
            if (position < clip.samples)
            {
                return true;
            }
            if (!Loops || clip.samples == 0)
            {
                return false;
            }
            position %= clip.samples;
            return true;
        }

        public bool MixInto(Span<float> output)
        {
            if (!clip.TryGetData(out var data))
            {
                // Still being made: silence while the voice keeps its time.
                return Advance(output.Length);
            }
            var n = data.Length;
            if (n == 0)
            {
                return false;
            }
            var loops = Loops;
            var step = Step;
            var gain = Source.mute ? 0f : Math.Clamp(Source.volume, 0f, 1f) * scale;
            var wrapTo = loops ? data[0] : 0f;
            var pos = position;
            for (var i = 0; i < output.Length; i++)
            {
                if (pos >= n)
                {
                    if (!loops)
                    {
                        position = pos;
                        return false;
                    }
                    pos %= n;
                }
                var p = (int)pos;
                var frac = (float)(pos - p);
                var a = data[p];
                var next = p + 1 < n ? data[p + 1] : wrapTo;
                output[i] += (a + ((next - a) * frac)) * gain;
                pos += step;
            }
            position = pos;
            return position < n || loops;
        }
    }
}
