using System.Globalization;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// A short fingerprint of a level's data, kept with a saved run: a run recorded on another
/// version of the level cannot play back the same way, so it is refused.
/// </summary>
public static class LevelFingerprint
{
    public static string Of(LevelSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        var file = Path.Combine(LevelLoader.DefaultDirectory, section.FileName);
        byte[] bytes;
        try
        {
            bytes = File.Exists(file) ? File.ReadAllBytes(file) : System.Text.Encoding.UTF8.GetBytes(section.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(section.ToString());
        }
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            // Line ends do not make another level.
            if (b == (byte)'\r')
            {
                continue;
            }
            h ^= b;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
