using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>The game's door to the run's preference store.</summary>
public static class Prefs
{
    /// <summary>Makes <paramref name="store"/> the run's store, also answering scripts' <c>expect pref</c>.</summary>
    public static void Install(Runtime runtime, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(store);
        runtime.SetService(store);
        runtime.SetService<IPreferenceReader>(store);
    }

    public static IPreferenceStore Store =>
        Runtime.Current.GetService<IPreferenceStore>() ?? throw new InvalidOperationException("no preference store is installed for this run");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key) => Store.GetInt(key);

    public static string GetString(string key) => Store.GetString(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Saves every write of <paramref name="writes"/> or none of them (see <see cref="IPreferenceStore.Batch"/>).</summary>
    public static void Batch(Action writes) => Store.Batch(writes);
}
