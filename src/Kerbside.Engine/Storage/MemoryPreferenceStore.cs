namespace Kerbside.Engine.Storage;

/// <summary>A store that keeps its values for one run only: tests, and the fallback when no file can be written.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public string Location => "memory";

    public bool IsPersistent => false;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && !v.IsText ? v.Number : 0;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v.IsText ? v.Text : "";

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = PreferenceValue.Of(value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = PreferenceValue.Of(value);
    }

    public string? Read(string key) => values.TryGetValue(key, out var v) ? v.AsText() : null;
}
