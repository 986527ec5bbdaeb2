namespace Kerbside.Game.Core;

/// <summary>Moves a damaged file of the data folder out of the way, keeping every earlier copy.</summary>
internal static class DamagedDataFile
{
    /// <summary>Renames the file to the first free "*.damaged[.N]" name; null when that fails.</summary>
    public static string? MoveAside(string path)
    {
        var aside = path + ".damaged";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged.{n}";
        }
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
