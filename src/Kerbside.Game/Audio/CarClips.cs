using Kerbside.Engine.Audio;
using static Kerbside.Engine.Audio.LoopSynth;

namespace Kerbside.Game.Audio;

/// <summary>
/// The sounds of a car, synthesized by our own code the first time each is asked for: two
/// engine loops recorded at <see cref="EngineClipRpm"/> (one pulling, one coasting) that the
/// mixer pitches to the engine's revs, a tyre squeal loop, a reverse beeper loop and the door
/// opening and shutting. Clips never change, so one set serves every run.
/// </summary>
public static class CarClips
{
    /// <summary>The revs the engine loops sound at when played at pitch 1.</summary>
    public const float EngineClipRpm = 1800f;

    /// <summary>Cylinders of the engine the loops imitate (a four-stroke fires half of them each turn).</summary>
    public const int Cylinders = 4;

    private static readonly Lazy<AudioClip> EngineLoad = new(() => Make("engine pulling", EngineSamples(pulling: true)));
    private static readonly Lazy<AudioClip> EngineCoast = new(() => Make("engine coasting", EngineSamples(pulling: false)));
    private static readonly Lazy<AudioClip> Squeal = new(() => Make("tyre squeal", SquealSamples()));
    private static readonly Lazy<AudioClip> Beeper = new(() => Make("reverse beeper", BeeperSamples()));
    private static readonly Lazy<AudioClip> Open = new(() => Make("door open", DoorOpenSamples()));
    private static readonly Lazy<AudioClip> Close = new(() => Make("door close", DoorCloseSamples()));

    /// <summary>The engine under throttle: sharp firing pops with a rasp and a bark in the exhaust.</summary>
    public static AudioClip EnginePulling => EngineLoad.Value;

    /// <summary>The engine off the throttle: softer, rounder pops, a muffled, lumpier burble.</summary>
    public static AudioClip EngineCoasting => EngineCoast.Value;

    public static AudioClip TyreSqueal => Squeal.Value;

    public static AudioClip ReverseBeeper => Beeper.Value;

    public static AudioClip DoorOpen => Open.Value;

    public static AudioClip DoorClose => Close.Value;

    private static AudioClip Make(string name, float[] samples) => new(name, Rate, samples);

    private static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>
    /// One second of engine at <see cref="EngineClipRpm"/>: a whole number of engine cycles (two
    /// turns each), so the loop is seamless. Each firing is a sharp pressure pop that strikes the
    /// exhaust's resonances, with a burst of combustion noise; the cylinders differ a little in
    /// strength and every cycle a little at random, which is what makes it sound like an engine
    /// rather than a buzzer.
    /// </summary>
    private static float[] EngineSamples(bool pulling)
    {
        var b = new float[Rate];
        var cycleSeconds = 2f * 60f / EngineClipRpm;
        var cycles = (int)MathF.Round(1f / cycleSeconds);
        var firing = (float)b.Length / (cycles * Cylinders);
        float[] cylinderStrength = [1f, 0.82f, 1.1f, 0.9f];
        var state = pulling ? 0x9E3779B9u : 0x7F4A7C15u;
        var noise = LoopedNoise(b.Length, pulling ? 41u : 43u);
        Filter(noise, pulling ? 1400f : 600f, 0.8f);
        var pulses = new float[b.Length];
        // The pop: a fast rise and a few milliseconds' fall, rich in harmonics of the firing rate.
        var rise = 0.0003f * Rate;
        var fall = (pulling ? 0.0025f : 0.004f) * Rate;
        var popLength = (int)(fall * 6f);
        for (var c = 0; c < cycles; c++)
        {
            for (var cyl = 0; cyl < Cylinders; cyl++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var jitter = ((state & 0xFF) / 255f) - 0.5f;
                var amp = cylinderStrength[cyl] * (1f + (jitter * (pulling ? 0.15f : 0.35f)));
                // Half a firing in, so that the loop point falls between two pulses.
                var at = (int)(((c * Cylinders) + cyl + 0.5f) * firing);
                for (var j = 0; j < popLength; j++)
                {
                    b[(at + j) % b.Length] += amp * (1f - MathF.Exp(-j / rise)) * MathF.Exp(-j / fall);
                }
                // The pipe ringing after it.
                AddRing(b, at, 170f, amp * (pulling ? 0.5f : 0.35f), 0.015f);
                AddRing(b, at, pulling ? 430f : 340f, amp * (pulling ? 0.35f : 0.15f), 0.007f);
                AddRing(b, at, 900f, amp * (pulling ? 0.2f : 0.05f), 0.003f);
                // Where the noise of each combustion is let through.
                var len = (int)(firing * (pulling ? 0.45f : 0.3f));
                for (var j = 0; j < len; j++)
                {
                    pulses[(at + j) % b.Length] += amp * MathF.Exp(-6f * j / len);
                }
            }
        }
        var rasp = pulling ? 0.5f : 0.18f;
        var mean = 0f;
        foreach (var x in b)
        {
            mean += x;
        }
        mean /= b.Length;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] += (noise[i] * pulses[i] * rasp) - mean;
        }
        Synth.Normalize(b, 0.85f);
        return b;
    }

    /// <summary>
    /// A screech of three partials near 1.1, 1.7 and 2.3 kHz that wobble together, over hissing
    /// rubber, with the fast stutter of a tread that sticks and slips. All rates are whole
    /// cycles a second, so the one-second loop joins without a seam.
    /// </summary>
    private static float[] SquealSamples()
    {
        var b = new float[Rate];
        (float F, float G)[] partials = [(1130f, 0.5f), (1710f, 0.3f), (2290f, 0.18f)];
        foreach (var (f, g) in partials)
        {
            var phase = 0.0;
            for (var i = 0; i < b.Length; i++)
            {
                var t = (float)i / Rate;
                var wobble = (0.025f * MathF.Sin(MathF.Tau * 5f * t)) + (0.01f * MathF.Sin(MathF.Tau * 13f * t));
                phase += f * (1f + wobble) / Rate;
                b[i] += g * (float)Math.Sin(phase * Math.Tau);
            }
        }
        var hiss = LoopedNoise(b.Length, 57u);
        Filter(hiss, 2200f, 1.2f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = (float)i / Rate;
            var stutter = 0.8f + (0.2f * MathF.Sin(MathF.Tau * 31f * t));
            b[i] = (b[i] * stutter) + (hiss[i] * 0.9f);
        }
        Synth.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>A hollow 1 kHz beep, half a second on and half off (one cycle of the loop).</summary>
    private static float[] BeeperSamples()
    {
        var b = new float[Rate];
        Synth.AddTone(b, 0, Samples(0.42f), 1000f, 0.6f, Synth.Wave.Soft, attack: 0.006f, release: 0.04f);
        Synth.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>The latch letting go (a sharp click over a small thunk), then the check strap's softer clack as the door swings.</summary>
    private static float[] DoorOpenSamples()
    {
        var b = new float[Samples(0.5f)];
        Synth.AddNoise(b, 0, Samples(0.012f), 0.8f, 0.9f, 350f, 61);
        Synth.AddTone(b, 0, Samples(0.003f), 2400f, 0.35f, Synth.Wave.Sine, attack: 0.0005f, release: 0.02f);
        AddRing(b, 0, 190f, 0.5f, 0.025f, wrap: false);
        var clack = Samples(0.16f);
        Synth.AddNoise(b, clack, Samples(0.02f), 0.35f, 0.5f, 180f, 62);
        AddRing(b, clack, 320f, 0.3f, 0.018f, wrap: false);
        Synth.Normalize(b, 0.8f);
        Synth.FadeOut(b, 0.02f);
        return b;
    }

    /// <summary>A heavy thud (a low knock falling from 80 Hz with the panel's boom) and the latch snapping home just after.</summary>
    private static float[] DoorCloseSamples()
    {
        var b = new float[Samples(0.55f)];
        Synth.AddTone(b, 0, Samples(0.04f), 80f, 1f, Synth.Wave.Sine, attack: 0.002f, release: 0.2f, pitchDrop: 0.3f);
        AddRing(b, 0, 140f, 0.4f, 0.04f, wrap: false);
        Synth.AddNoise(b, 0, Samples(0.15f), 0.6f, 0.15f, 30f, 71);
        var latch = Samples(0.018f);
        Synth.AddNoise(b, latch, Samples(0.015f), 0.45f, 0.85f, 300f, 72);
        AddRing(b, latch, 1800f, 0.12f, 0.008f, wrap: false);
        Synth.Normalize(b, 0.9f);
        Synth.FadeOut(b, 0.03f);
        return b;
    }
}
