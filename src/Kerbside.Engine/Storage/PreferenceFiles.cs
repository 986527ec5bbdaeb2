using Kerbside.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Storage;

/// <summary>
/// Finds and opens the preference file of a data folder. A file that is not a readable
/// store is moved aside (never deleted) and the game starts fresh; a folder that cannot be
/// written gives an in-memory store. Either way the game starts, with one log line saying why.
/// </summary>
public static class PreferenceFiles
{
    public const string FileName = "prefs.db";

    private static readonly string[] Sidecars = ["-wal", "-shm"];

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

    /// <summary>Opens <see cref="FileName"/> in <paramref name="folder"/>, creating the folder when needed.</summary>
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
            return InMemory(Path.Combine(folder, FileName), e.Message);
        }
        try
        {
            return SqlitePreferenceStore.Open(path, connect);
        }
        catch (PreferenceFileException e) when (e.Problem == PreferenceFileProblem.Unwritable)
        {
            return InMemory(path, e.Message);
        }
        catch (PreferenceFileException e)
        {
            if (MoveAside(path) is not { } aside)
            {
                return InMemory(path, $"{e.Message}, and it could not be moved aside");
            }
            Log.Error($"{path}: not a readable preference store ({e.Message}); moved aside to {aside}, starting fresh");
            try
            {
                return SqlitePreferenceStore.Open(path, connect);
            }
            catch (PreferenceFileException again)
            {
                return InMemory(path, again.Message);
            }
        }
    }

    private static MemoryPreferenceStore InMemory(string path, string reason)
    {
        Log.Error($"{path}: cannot be used ({reason}); preferences are kept in memory for this run only");
        return new MemoryPreferenceStore();
    }

    /// <summary>Renames the file and its journal files to the first free "*.damaged[.N]" name; null when that fails.</summary>
    private static string? MoveAside(string path)
    {
        // Pooled connections would keep the old file open under its new name.
        SqliteConnection.ClearAllPools();
        var aside = path + ".damaged";
        for (var n = 1; Exists(aside); n++)
        {
            aside = $"{path}.damaged.{n}";
        }
        try
        {
            File.Move(path, aside);
            foreach (var s in Sidecars)
            {
                if (File.Exists(path + s))
                {
                    File.Move(path + s, aside + s);
                }
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Exists(string aside) => File.Exists(aside) || Sidecars.Any(s => File.Exists(aside + s));
}
