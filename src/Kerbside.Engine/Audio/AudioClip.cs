using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples between -1 and 1 at a sample rate. A clip can also be
/// made on demand: its length is known at once and its samples are made the first time they
/// are needed, so that long music costs nothing until it is heard.
/// </summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private readonly int count;
    private float[]? data;
    private Func<float[]>? make;
    private int queued;
    private string? failure;

    public AudioClip(string name, int frequency, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name;
        this.frequency = frequency;
        data = samples;
        count = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> makes when they are first needed.</summary>
    public AudioClip(string name, int frequency, int sampleCount, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.frequency = frequency;
        this.make = make;
        count = sampleCount;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samples => count;

    /// <summary>Length in seconds.</summary>
    public float length => (float)count / frequency;

    /// <summary>The samples, made now on the calling thread if they are not yet (or waited for while a worker makes them).</summary>
    public ReadOnlySpan<float> Data => Volatile.Read(ref data) ?? MakeNow();

    /// <summary>
    /// The samples when they are ready. Otherwise false, and the first call hands their making
    /// to a worker thread: a player hears silence for the moments it takes, never a stall.
    /// </summary>
    public bool TryGetData(out ReadOnlySpan<float> samples)
    {
        var ready = Volatile.Read(ref data);
        if (ready is not null)
        {
            if (failure is { } why)
            {
                failure = null;
                Log.Error($"audio: clip \"{name}\" could not be made: {why}");
            }
            samples = ready;
            return true;
        }
        if (Interlocked.Exchange(ref queued, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static clip => clip.MakeOnWorker(), this, preferLocal: false);
        }
        samples = default;
        return false;
    }

    private void MakeOnWorker()
    {
        try
        {
            MakeNow();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reported on the game's thread by the next TryGetData; the clip stays silent.
            failure = $"{e.GetType().Name}: {e.Message}";
            Volatile.Write(ref data, new float[count]);
        }
    }

    private float[] MakeNow()
    {
        lock (gate)
        {
            if (data is null)
            {
                var made = make!();
                if (made.Length != count)
                {
                    throw new InvalidOperationException($"clip \"{name}\" was made with {made.Length} samples, not {count}");
                }
                make = null;
                Volatile.Write(ref data, made);
            }
            return data;
        }
    }

    public override string ToString() => name;
}
