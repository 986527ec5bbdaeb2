namespace Kerbside.Engine.Audio;

/// <summary>A sound held in memory: mono samples between -1 and 1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] data;

    public AudioClip(string name, int frequency, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name;
        this.frequency = frequency;
        data = samples;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samples => data.Length;

    /// <summary>Length in seconds.</summary>
    public float length => (float)data.Length / frequency;

    public ReadOnlySpan<float> Data => data;

    public override string ToString() => name;
}
