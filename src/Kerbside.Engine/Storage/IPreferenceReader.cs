namespace Kerbside.Engine.Storage;

/// <summary>Reads saved preferences as text, whatever their type (scripts' <c>expect pref</c>); registered by the preference store.</summary>
public interface IPreferenceReader
{
    /// <summary>The stored value as text (an integer as its decimal text), or null when absent.</summary>
    string? Read(string key);
}
