using Kerbside.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Storage;

/// <summary>
/// Finds and opens the preference file of a data folder. A file that is not a readable
/// store is moved aside (never deleted) and the game starts fresh; a file from a newer game
/// is left alone; a file or folder that cannot be written is read and the run keeps its
/// changes in memory. Either way the game starts, with one log line saying why.
/// </summary>
public static class PreferenceFiles
{
    public const string FileName = "prefs.db";

    private const string LockSuffix = ".lock";

    // How the runtime reports a lock held elsewhere: EWOULDBLOCK on Unix, ERROR_SHARING_VIOLATION on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);


    /// <summary>The user's data folder for the application: $XDG_DATA_HOME/<paramref name="application"/>, or the platform's own.</summary>
    public static string DefaultFolder(string application, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(application);
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, application);
            }
            var home = env("HOME");
            if (!string.IsNullOrEmpty(home))
            {
                return Path.Combine(home, ".local", "share", application);
            }
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), application);
    }

    /// <summary>
    /// Opens <see cref="FileName"/> in <paramref name="folder"/>, creating the folder when
    /// needed, and holds the folder's lock while the store is open: a second copy of the game
    /// on the same folder keeps its preferences in memory, saying so, instead of overwriting the first one's.
    /// </summary>
    public static IPreferenceStore OpenInFolder(string folder, Func<string, SqliteConnection>? connect = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(folder, FileName));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The runtime's wording ("The file ... already exists") does not say what is wrong with the folder.
            return InMemory(Path.Combine(folder, FileName), NotAFolder(folder) is { } file ? $"{file} is not a folder" : e.Message);
        }
        if (!TryLock(path, out var folderLock))
        {
            Log.Error($"{path}: in use by another running copy of the game; this run keeps its preferences in memory and saves nothing");
            return new MemoryPreferenceStore();
        }
        if (new FileInfo(path) is { Exists: true, Length: 0 } && !File.Exists(path + "-wal"))
        {
            Log.Line($"{path}: the file is empty; starting a fresh store");
        }
        try
        {
            return Locked(SqlitePreferenceStore.Open(path, connect), folderLock);
        }
        catch (PreferenceFileException e) when (e.Problem == PreferenceFileProblem.Unwritable)
        {
            folderLock?.Dispose();
            return ReadOnly(path, e.Message);
        }
        catch (PreferenceFileException e) when (e.Problem == PreferenceFileProblem.Newer)
        {
            folderLock?.Dispose();
            Log.Error($"{path}: {e.Message}; the file is left as it is, and this run keeps its preferences in memory and saves nothing");
            return new MemoryPreferenceStore();
        }
        catch (PreferenceFileException e)
        {
            if (MoveAside(path) is not { } aside)
            {
                folderLock?.Dispose();
                return InMemory(path, $"{e.Message}, and it could not be moved aside");
            }
            Log.Error($"{path}: not a readable preference store ({e.Message}); moved aside to {aside}, starting fresh");
            try
            {
                return Locked(SqlitePreferenceStore.Open(path, connect), folderLock);
            }
            catch (PreferenceFileException again)
            {
                folderLock?.Dispose();
                return InMemory(path, again.Message);
            }
        }
    }

    private static SqlitePreferenceStore Locked(SqlitePreferenceStore store, IDisposable? folderLock)
    {
        store.Lock = folderLock;
        return store;
    }

    /// <summary>
    /// Takes the folder's lock file. False when another process (or another open store of this
    /// one) holds it; true without a lock when the folder cannot hold one (a read-only folder,
    /// where nothing is written anyway).
    /// </summary>
    private static bool TryLock(string path, out IDisposable? folderLock)
    {
        folderLock = null;
        try
        {
            folderLock = new FileStream(path + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>A store that can be read but not written: its values, and the changes of this run, stay in memory.</summary>
    private static MemoryPreferenceStore ReadOnly(string path, string reason)
    {
        Dictionary<string, PreferenceValue>? values;
        try
        {
            values = SqlitePreferenceStore.ReadChecked(path);
        }
        catch (PreferenceFileException)
        {
            values = null;
        }
        if (values is null || values.Count == 0)
        {
            return InMemory(path, reason);
        }
        Log.Error($"{path}: cannot be written ({reason}); the saved preferences are read from it, and this run's changes are kept in memory only");
        return new MemoryPreferenceStore(values);
    }

    /// <summary>The folder itself or the nearest of its parents that is there but is no folder; null when there is none.</summary>
    private static string? NotAFolder(string folder)
    {
        for (var at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
            {
                return null;
            }
            if (Path.Exists(at))
            {
                return at;
            }
        }
        return null;
    }

    private static MemoryPreferenceStore InMemory(string path, string reason)
    {
        Log.Error($"{path}: cannot be used ({reason}); preferences are kept in memory for this run only");
        return new MemoryPreferenceStore();
    }

    private static string? MoveAside(string path) => DamagedFiles.MoveAside(path);
}
