using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// The sounds playing now and their mix: each voice is a clip at a position, belonging to a
/// source (its main clip or a one-shot). The gain of a voice is read from its source while it
/// plays. When more than <see cref="MaxVoices"/> would play, the least important give way.
/// Mixing allocates nothing.
/// </summary>
public sealed class VoiceMixer
{
    public const int OutputRate = 44100;
    public const int MaxVoices = 32;

    private readonly List<Voice> voices = new(MaxVoices);

    public int Count => voices.Count;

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
        if (voices.Count >= MaxVoices && !MakeRoom(source.priority))
        {
            return;
        }
        voices.Add(new Voice(source, clip, scale, oneShot));
    }

    internal void Stop(AudioSource source, bool includeOneShots) =>
        voices.RemoveAll(v => v.Source == source && (includeOneShots || !v.OneShot));

    /// <summary>Removes the voices of destroyed sources.</summary>
    internal void DropDead() => voices.RemoveAll(static v => !EngineObject.IsAlive(v.Source));

    /// <summary>Moves every voice on by <paramref name="frames"/> output samples without producing sound.</summary>
    public void Advance(int frames)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].Advance(frames))
            {
                voices.RemoveAt(i);
            }
        }
    }

    /// <summary>Adds the voices into <paramref name="output"/> (cleared first) and moves them on by its length.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].MixInto(output))
            {
                voices.RemoveAt(i);
            }
        }
        for (var i = 0; i < output.Length; i++)
        {
            // Soft limit so that many loud voices bend instead of wrapping.
            var s = output[i];
            output[i] = s is > 1f or < -1f ? MathF.Tanh(s) : s;
        }
    }

    private bool MakeRoom(int priority)
    {
        var worst = -1;
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Source.priority > priority && (worst < 0 || voices[i].Source.priority > voices[worst].Source.priority))
            {
                worst = i;
            }
        }
        if (worst < 0)
        {
            return false;
        }
        voices.RemoveAt(worst);
        return true;
    }

    private sealed class Voice(AudioSource source, AudioClip clip, float scale, bool oneShot)
    {
        private readonly double step = (double)clip.frequency / OutputRate;
        private double position;

        public AudioSource Source { get; } = source;

        public AudioClip Clip => clip;

        public bool OneShot { get; } = oneShot;

        private bool Loops => !OneShot && Source.loop;

        /// <summary>False once the voice has ended.</summary>
        public bool Advance(int frames)
        {
            position += frames * step;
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
            var gain = Source.mute ? 0f : Math.Clamp(Source.volume, 0f, 1f) * scale;
            for (var i = 0; i < output.Length; i++)
            {
                if (position >= n)
                {
                    if (!Loops)
                    {
                        return false;
                    }
                    position -= n;
                }
                var p = (int)position;
                var frac = (float)(position - p);
                var next = p + 1 < n ? data[p + 1] : Loops ? data[0] : 0f;
                output[i] += (data[p] + ((next - data[p]) * frac)) * gain;
                position += step;
            }
            return position < n || Loops;
        }
    }
}
