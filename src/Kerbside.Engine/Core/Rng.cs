namespace Kerbside.Engine.Core;

/// <summary>Uniform random numbers from one seedable source per run.</summary>
public static class Rng
{
    private static Random source = new();

    static Rng() => RunStatics.Register(() => source = new Random());

    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((float)source.NextDouble() * (max - min));

    public static float Value => (float)source.NextDouble();
}
