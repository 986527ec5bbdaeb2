using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The stars a completed level earns: 3 for a park without a counted hit inside
/// <see cref="TargetShare"/> of the level's time limit; a star less for each hit and one less
/// for a slower finish; never fewer than 1; a revive caps the result at 1. The best result of a
/// level index is kept under "StarsOf" and the index, as the level grid reads it: a stored n
/// lights n + 1 stars, so the store holds the stars less one.
/// </summary>
public static class StarRule
{
    public const int MaxStars = 3;

    /// <summary>Share of the time limit inside which a finish counts as quick.</summary>
    public const float TargetShare = 0.6f;

    public static int Stars(int hits, float usedSeconds, float limitSeconds, bool revived)
    {
        var stars = MaxStars - Math.Max(0, hits);
        if (limitSeconds > 0f && usedSeconds > limitSeconds * TargetShare)
        {
            stars--;
        }
        stars = Math.Clamp(stars, 1, MaxStars);
        return revived ? 1 : stars;
    }

    public static string Key(int level) => PrefKeys.StarsOfPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The best stars saved for a level index; 0 when none are.</summary>
    public static int Saved(int level)
    {
        var key = Key(level);
        return Prefs.HasKey(key) ? Math.Clamp(Prefs.GetInt(key) + 1, 1, MaxStars) : 0;
    }

    /// <summary>Saves a result when it beats the saved one; true when it was saved.</summary>
    public static bool SaveBest(int level, int stars)
    {
        stars = Math.Clamp(stars, 1, MaxStars);
        if (stars <= Saved(level))
        {
            return false;
        }
        Prefs.SetInt(Key(level), stars - 1);
        return true;
    }
}
