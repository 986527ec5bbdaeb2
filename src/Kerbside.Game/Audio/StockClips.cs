using Kerbside.Engine.Audio;
using static Kerbside.Engine.Audio.Synth;

namespace Kerbside.Game.Audio;

/// <summary>
/// The game's sounds, synthesized by our own code the first time they are asked for: interface
/// clicks and ticks, hits, a blast, a pick-up chime, a fanfare, and two music loops whose
/// notes ring over the loop point into its start, so that they repeat without a seam.
/// Clips never change, so one set serves every run. The music's samples are made on a worker
/// thread once a sound device first plays them, so no start waits for them, and a run without
/// a device never makes them.
/// </summary>
public static class StockClips
{
    private static readonly Lazy<AudioClip> Click = new(() => Make("button click", ButtonClickSamples()));
    private static readonly Lazy<AudioClip> Tick = new(() => Make("typing tick", TypingTickSamples()));
    private static readonly Lazy<AudioClip> HitClip = new(() => Make("hit", HitSamples()));
    private static readonly Lazy<AudioClip> BlastClip = new(() => Make("blast", BlastSamples()));
    private static readonly Lazy<AudioClip> CollectClip = new(() => Make("collect", CollectSamples()));
    private static readonly Lazy<AudioClip> CompleteClip = new(() => Make("mission complete", CompleteSamples()));
    private static readonly Lazy<AudioClip> BeepClip = new(() => Make("sensor beep", SensorBeepSamples()));
    private static readonly Lazy<AudioClip> ToneClip = new(() => Make("sensor tone", SensorToneSamples()));
    // The music takes long to make: the clips are made at once, their samples when first heard.
    private static readonly AudioClip MenuClip = new("menu music", Rate, MenuBeat * 4 * MenuBars, MenuMusicSamples);
    private static readonly AudioClip GameClip = new("in-game music", Rate, GameBeat * 4 * GameBars, GameMusicSamples);

    private const int MenuBeat = Rate * 60 / 100;
    private const int MenuBars = 12;
    private const int GameBeat = Rate * 60 / 120;
    private const int GameBars = 16;

    public static AudioClip ButtonClick => Click.Value;

    public static AudioClip TypingTick => Tick.Value;

    public static AudioClip Hit => HitClip.Value;

    public static AudioClip Blast => BlastClip.Value;

    public static AudioClip Collect => CollectClip.Value;

    public static AudioClip MissionComplete => CompleteClip.Value;

    /// <summary>A parking sensor's short beep.</summary>
    public static AudioClip SensorBeep => BeepClip.Value;

    /// <summary>The parking sensor's steady tone, which loops without a seam.</summary>
    public static AudioClip SensorTone => ToneClip.Value;

    /// <summary>A calm loop for the menus (C major, 100 beats a minute, 48 beats).</summary>
    public static AudioClip MenuMusic => MenuClip;

    /// <summary>A driving loop for play (A minor, 120 beats a minute, 64 beats).</summary>
    public static AudioClip GameMusic => GameClip;

    private static AudioClip Make(string name, float[] samples) => new(name, Rate, samples);

    private static int Samples(float seconds) => (int)(seconds * Rate);

    private static float[] ButtonClickSamples()
    {
        var b = new float[Samples(0.06f)];
        AddTone(b, 0, Samples(0.004f), 1900f, 0.6f, Wave.Sine, attack: 0.001f, release: 0.03f);
        AddTone(b, 0, Samples(0.002f), 900f, 0.4f, Wave.Sine, attack: 0.0005f, release: 0.02f);
        AddNoise(b, 0, Samples(0.01f), 0.25f, 0.6f, 400f, 11);
        Normalize(b, 0.7f);
        FadeOut(b);
        return b;
    }

    private static float[] TypingTickSamples()
    {
        var b = new float[Samples(0.025f)];
        AddNoise(b, 0, b.Length, 0.5f, 0.9f, 500f, 7);
        AddTone(b, 0, Samples(0.002f), 3200f, 0.3f, Wave.Sine, attack: 0.0005f, release: 0.01f);
        Normalize(b, 0.45f);
        FadeOut(b);
        return b;
    }

    private static float[] HitSamples()
    {
        var b = new float[Samples(0.35f)];
        AddTone(b, 0, Samples(0.05f), 110f, 0.9f, Wave.Soft, attack: 0.002f, release: 0.25f, pitchDrop: 0.5f);
        AddNoise(b, 0, Samples(0.2f), 0.7f, 0.35f, 25f, 21);
        AddNoise(b, 0, Samples(0.03f), 0.5f, 0.9f, 120f, 22);
        Normalize(b, 0.9f);
        FadeOut(b);
        return b;
    }

    private static float[] BlastSamples()
    {
        var b = new float[Samples(1.6f)];
        AddNoise(b, 0, b.Length, 1f, 0.12f, 3.2f, 31);
        AddNoise(b, 0, Samples(0.25f), 0.6f, 0.7f, 14f, 32);
        AddTone(b, 0, Samples(0.2f), 65f, 1f, Wave.Sine, attack: 0.003f, release: 1f, pitchDrop: 0.6f);
        Normalize(b, 0.95f);
        FadeOut(b, 0.05f);
        return b;
    }

    private static float[] CollectSamples()
    {
        var b = new float[Samples(0.45f)];
        AddTone(b, 0, Samples(0.07f), Note(88), 0.5f, Wave.Bell, attack: 0.002f, release: 0.15f);
        AddTone(b, Samples(0.07f), Samples(0.1f), Note(95), 0.5f, Wave.Bell, attack: 0.002f, release: 0.25f);
        Normalize(b, 0.7f);
        FadeOut(b);
        return b;
    }

    private const float SensorPitch = 2000f;

    private static float[] SensorBeepSamples()
    {
        var b = new float[Samples(0.08f)];
        AddTone(b, 0, Samples(0.07f), SensorPitch, 0.5f, Wave.Sine, attack: 0.003f, release: 0.01f);
        Normalize(b, 0.5f);
        FadeOut(b);
        return b;
    }

    private static float[] SensorToneSamples()
    {
        // A whole number of cycles, so the loop's end meets its start.
        var b = new float[Samples(0.25f)];
        var cycles = MathF.Round(SensorPitch * b.Length / Rate);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = 0.4f * MathF.Sin(2f * MathF.PI * cycles * i / b.Length);
        }
        return b;
    }

    private static float[] CompleteSamples()
    {
        var b = new float[Samples(2.2f)];
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = Samples(i * 0.14f);
            var hold = i == notes.Length - 1 ? Samples(0.8f) : Samples(0.12f);
            AddTone(b, start, hold, Note(notes[i]), 0.5f, Wave.Bright, attack: 0.008f, release: 0.5f);
            AddTone(b, start, hold, Note(notes[i] - 12), 0.25f, Wave.Soft, attack: 0.01f, release: 0.5f);
        }
        // The final chord under the top note.
        var chord = Samples(0.42f);
        foreach (var n in new[] { 60, 64, 67 })
        {
            AddTone(b, chord, Samples(0.8f), Note(n), 0.22f, Wave.Soft, attack: 0.02f, release: 0.6f);
        }
        Normalize(b, 0.85f);
        FadeOut(b, 0.02f);
        return b;
    }

    private static float[] MenuMusicSamples()
    {
        const int beat = MenuBeat;
        const int bars = MenuBars;
        var b = new float[beat * 4 * bars];
        // I - vi - IV - V, each chord a bar, three times round.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bass = [48, 45, 41, 43];
        for (var bar = 0; bar < bars; bar++)
        {
            var c = bar % 4;
            var barStart = bar * beat * 4;
            foreach (var n in chords[c])
            {
                AddTone(b, barStart, beat * 4, Note(n), 0.12f, Wave.Soft, attack: 0.35f, release: 0.6f, wrap: true);
            }
            AddTone(b, barStart, beat * 2, Note(bass[c]), 0.3f, Wave.Sine, attack: 0.02f, release: 0.3f, wrap: true);
            AddTone(b, barStart + (beat * 2), beat * 2, Note(bass[c] + 7), 0.22f, Wave.Sine, attack: 0.02f, release: 0.3f, wrap: true);
            // A slow arpeggio in eighths over the chord.
            for (var e = 0; e < 8; e++)
            {
                var n = chords[c][e % 3] + (e >= 4 ? 12 : 0) + 12;
                AddTone(b, barStart + (e * beat / 2), beat / 3, Note(n), 0.09f, Wave.Bell, attack: 0.004f, release: 0.35f, wrap: true);
            }
        }
        Echo(b, beat * 3 / 4, 0.3f);
        Normalize(b, 0.8f);
        return b;
    }

    private static float[] GameMusicSamples()
    {
        const int beat = GameBeat;
        const int bars = GameBars;
        var b = new float[beat * 4 * bars];
        // i - VI - III - VII in A minor.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]];
        int[] bass = [45, 41, 48, 43];
        for (var bar = 0; bar < bars; bar++)
        {
            var c = bar % 4;
            var barStart = bar * beat * 4;
            foreach (var n in chords[c])
            {
                AddTone(b, barStart, beat * 4, Note(n), 0.07f, Wave.Soft, attack: 0.1f, release: 0.3f, wrap: true);
            }
            for (var e = 0; e < 8; e++)
            {
                var at = barStart + (e * beat / 2);
                var note = bass[c] + (e % 2 == 1 ? 12 : 0);
                AddTone(b, at, beat / 3, Note(note), 0.22f, Wave.Bright, attack: 0.004f, release: 0.06f, wrap: true);
                // Hi-hat on every eighth, kick on the beats, snare on two and four.
                AddNoise(b, at, beat / 4, 0.06f, 0.95f, 60f, (uint)(bar * 8 + e + 1), wrap: true);
                if (e % 2 == 0)
                {
                    AddTone(b, at, beat / 8, 90f, 0.55f, Wave.Sine, attack: 0.001f, release: 0.12f, wrap: true, pitchDrop: 0.55f);
                }
                if (e is 2 or 6)
                {
                    AddNoise(b, at, beat / 2, 0.25f, 0.5f, 18f, (uint)(bar * 31 + e), wrap: true);
                }
            }
            // A lead phrase in the second half of each four-bar round.
            if (bar % 4 >= 2)
            {
                int[] phrase = [76, 74, 72, 71, 72, 74, 76, 79];
                for (var e = 0; e < 8; e++)
                {
                    AddTone(b, barStart + (e * beat / 2), beat / 2 - (beat / 10), Note(phrase[e] - (bar % 4 == 3 ? 2 : 0)), 0.08f, Wave.Bell, attack: 0.005f, release: 0.2f, wrap: true);
                }
            }
        }
        Echo(b, beat / 2 * 3, 0.22f);
        Normalize(b, 0.8f);
        return b;
    }

    /// <summary>A feedback echo that wraps around the loop, so the tail at the end sounds at its start.</summary>
    private static void Echo(float[] b, int delay, float feedback)
    {
        var wet = new float[b.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < b.Length; i++)
            {
                wet[(i + delay) % b.Length] = (b[i] + wet[i]) * feedback;
            }
        }
        for (var i = 0; i < b.Length; i++)
        {
            b[i] += wet[i];
        }
    }
}
