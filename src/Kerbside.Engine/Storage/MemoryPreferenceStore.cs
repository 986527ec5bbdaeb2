/*
 * Holds preferences in a dictionary whose entries are either integer or text, so a getter of the
 * other type yields its default. Both setters go through Put, which also logs the previous value
 * while a batch runs. Batch plays that log back when its action throws.
 */
namespace Kerbside.Engine.Storage;

/// <summary>A store that keeps its values for one run only: tests, and the fallback when no file can be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values;
    /// <summary>
    /// Null outside a batch; a null Before marks a key that was absent.
    /// </summary>
    private List<(string Key, PreferenceValue? Before)>? undo;

    public MemoryPreferenceStore()
    {
        values = new(StringComparer.Ordinal);
    }

    /// <summary>A store that starts from values read elsewhere (a file that can be read but not written).</summary>
    internal MemoryPreferenceStore(IReadOnlyDictionary<string, PreferenceValue> start)
    {
        values = new(start, StringComparer.Ordinal);
    }

    public string Location => "memory";

    public bool IsPersistent => false;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && !v.IsText ? v.Number : 0;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v.IsText ? v.Text : "";

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PreferenceValue.Of(value));
    }

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // An inner batch shares the outer log, so its writes are undone only when an exception
        // leaves the outermost batch.
        if (undo is not null)
        {
            writes();
            return;
        }
        undo = new();
        try
        {
            writes();
        }
        catch
        {
            // Newest first, so a key written twice ends at its oldest value: 1 overwritten by 2,
            // then 3, goes back to 2, then 1.
            for (var i = undo.Count - 1; i >= 0; i--)
            {
                var (key, before) = undo[i];
                if (before is { } v)
                {
                    values[key] = v;
                }
                else
                {
                    values.Remove(key);
                }
            }
            throw;
        }
        finally
        {
            undo = null;
        }
    }

    public string? Read(string key) => values.TryGetValue(key, out var v) ? v.AsText() : null;

    private void Put(string key, PreferenceValue value)
    {
        // The old value must be read before the assignment below replaces it.
        undo?.Add((key, values.TryGetValue(key, out var before) ? before : null));
        values[key] = value;
    }
}
