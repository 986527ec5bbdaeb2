using Kerbside.Engine.Audio;
using static Kerbside.Engine.Audio.LoopSynth;

namespace Kerbside.Game.Audio;

/// <summary>
/// Soft background loops of eight seconds for the places a level can be, synthesized the first
/// time each is asked for. Every rate in them is a whole number of cycles per loop, and their
/// noise wraps round, so they repeat without a seam.
/// </summary>
public static class AmbienceClips
{
    public const float LoopSeconds = 8f;

    private static readonly Lazy<AudioClip> StreetClip = new(() => Make("street ambience", StreetSamples()));
    private static readonly Lazy<AudioClip> CarParkClip = new(() => Make("car park ambience", CarParkSamples()));
    private static readonly Lazy<AudioClip> UndergroundClip = new(() => Make("underground ambience", UndergroundSamples()));

    /// <summary>Distant traffic: a low rumble with cars swelling past now and then, and the hiss of their tyres.</summary>
    public static AudioClip Street => StreetClip.Value;

    /// <summary>An open lot: a light breeze and a few far-off birds.</summary>
    public static AudioClip CarPark => CarParkClip.Value;

    /// <summary>A concrete hall below ground: the ventilation's mains hum and air, and a distant drip echoing.</summary>
    public static AudioClip Underground => UndergroundClip.Value;

    private static int Length => (int)(LoopSeconds * Rate);

    private static AudioClip Make(string name, float[] samples) => new(name, Rate, samples);

    /// <summary>A bump centred at <paramref name="centre"/> seconds, <paramref name="width"/> wide, measured round the loop.</summary>
    private static float Swell(int i, float centre, float width)
    {
        var t = (float)i / Rate;
        var d = MathF.Abs(t - centre);
        d = MathF.Min(d, LoopSeconds - d);
        return MathF.Exp(-(d * d) / (width * width));
    }

    private static float[] StreetSamples()
    {
        var n = Length;
        var b = new float[n];
        var rumble = LoopedNoise(n, 101u);
        Filter(rumble, 220f, 0.7f, lowPass: true);
        var tyres = LoopedNoise(n, 103u);
        Filter(tyres, 1800f, 0.9f);
        (float At, float Width, float Gain)[] cars = [(0.8f, 1.1f, 1f), (3.1f, 1.6f, 0.6f), (4.9f, 0.9f, 0.85f), (6.6f, 1.3f, 0.5f)];
        AddShaped(b, rumble, 0.9f, i =>
        {
            var passing = 0f;
            foreach (var c in cars)
            {
                passing += c.Gain * Swell(i, c.At, c.Width);
            }
            return 0.45f + (0.55f * passing);
        });
        AddShaped(b, tyres, 0.12f, i =>
        {
            var passing = 0f;
            foreach (var c in cars)
            {
                passing += c.Gain * Swell(i, c.At, c.Width * 0.7f);
            }
            return 0.1f + passing;
        });
        Synth.Normalize(b, 0.5f);
        return b;
    }

    private static float[] CarParkSamples()
    {
        var n = Length;
        var b = new float[n];
        var wind = LoopedNoise(n, 107u);
        Filter(wind, 380f, 0.6f, lowPass: true);
        AddShaped(b, wind, 0.8f, i =>
        {
            var t = (float)i / Rate;
            return 0.55f + (0.3f * MathF.Sin(MathF.Tau * t / LoopSeconds)) + (0.15f * MathF.Sin(MathF.Tau * 3f * t / LoopSeconds));
        });
        // Two far-off birds, each a pair of quick rising chirps.
        foreach (var (at, pitch) in new[] { (1.4f, 1f), (1.55f, 1.06f), (5.2f, 0.92f), (5.33f, 0.98f), (5.46f, 0.9f) })
        {
            AddSweep(b, (int)(at * Rate), (int)(0.07f * Rate), 3100f * pitch, 4200f * pitch, 0.05f);
        }
        Synth.Normalize(b, 0.4f);
        return b;
    }

    private static float[] UndergroundSamples()
    {
        var n = Length;
        var b = new float[n];
        // Mains hum: one 50 Hz period holds its harmonics too, so it is made once and repeated.
        var period = new float[Rate / 50];
        for (var i = 0; i < period.Length; i++)
        {
            var x = MathF.Tau * i / period.Length;
            period[i] = (0.3f * MathF.Sin(x)) + (0.18f * MathF.Sin(2f * x)) + (0.06f * MathF.Sin(3f * x));
        }
        for (var i = 0; i < n; i++)
        {
            b[i] = period[i % period.Length];
        }
        var air = LoopedNoise(n, 109u);
        Filter(air, 160f, 0.7f, lowPass: true);
        var room = LoopedNoise(n, 113u);
        Filter(room, 120f, 6f);
        AddShaped(b, air, 1.2f, _ => 1f);
        AddShaped(b, room, 0.8f, _ => 1f);
        // A drip far down the hall, and its echoes off the concrete.
        foreach (var drip in new[] { 2.1f, 6.3f })
        {
            var at = (int)(drip * Rate);
            for (var e = 0; e < 4; e++)
            {
                AddRing(b, at + (int)(e * 0.13f * Rate), 1750f - (e * 40f), 0.12f * MathF.Pow(0.45f, e), 0.03f);
            }
        }
        Synth.Normalize(b, 0.45f);
        return b;
    }
}
