namespace Kerbside.Engine.Storage;

/// <summary>
/// A flat, persistent map from text keys to 32-bit integers or texts. A missing key reads
/// as 0 or as the empty text; keys are never deleted. Every write is stored before the call returns.
/// </summary>
public interface IPreferenceStore : IPreferenceReader
{
    /// <summary>Where the values live, for messages: a file path or "memory".</summary>
    string Location { get; }

    /// <summary>False for a store that forgets its values when the run ends.</summary>
    bool IsPersistent { get; }

    bool HasKey(string key);

    /// <summary>The integer under the key; 0 when it is missing or holds a text.</summary>
    int GetInt(string key);

    /// <summary>The text under the key; empty when it is missing or holds an integer.</summary>
    string GetString(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: every write it makes is saved, or,
    /// when it throws or the game dies half way, none is (a purchase's debit and its grant).
    /// A batch inside a batch joins the outer one.
    /// </summary>
    void Batch(Action writes);
}
