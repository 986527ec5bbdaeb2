using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Storage;

/// <summary>Moves a damaged SQLite file, with its journal files, out of the way, keeping every earlier copy.</summary>
internal static class DamagedFiles
{
    private static readonly string[] Sidecars = ["-wal", "-shm", "-journal"];

    /// <summary>Renames the file and its journal files to the first free "*.damaged[.N]" name; null when that fails.</summary>
    public static string? MoveAside(string path)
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
                if (new FileInfo(path + s) is { Exists: true } side)
                {
                    // An empty journal (one that checking the file may have left) holds nothing to keep.
                    if (side.Length == 0)
                    {
                        side.Delete();
                    }
                    else
                    {
                        File.Move(path + s, aside + s);
                    }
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
