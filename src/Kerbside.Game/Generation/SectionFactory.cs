using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Game.Generation;

/// <summary>An accepted section: its file text, the seed it came from and what its trial showed.</summary>
public sealed record AcceptedSection(string Json, LevelSection Level, PlannedRoute Route, int Seed, TrialResult Trial, int Tried);

/// <summary>
/// Turns seeds into sections a player can win: a draft is accepted only when the planner finds
/// a route and the autopilot wins it headless within its time limit without a scrape (so it is
/// winnable at any damage tier); otherwise the next seed is tried, up to a bound.
/// </summary>
public static class SectionFactory
{
    /// <summary>Seeds tried before the factory gives up.</summary>
    public const int MaxSeeds = 40;

    /// <summary>
    /// The first accepted section from <paramref name="seed"/> on, for level index
    /// <paramref name="index"/>; null with a one-line <paramref name="failure"/> when none of
    /// <paramref name="maxSeeds"/> seeds gives one. <paramref name="rejected"/> counts the seeds turned down.
    /// </summary>
    public static AcceptedSection? Make(int seed, int difficulty, int index, out string? failure, out int rejected, int maxSeeds = MaxSeeds)
    {
        rejected = 0;
        string? last = null;
        for (var n = 0; n < maxSeeds; n++)
        {
            var s = unchecked(seed + n);
            if (SectionGenerator.Make(s, difficulty, index, out var why) is not { } made)
            {
                last = why;
                rejected++;
                continue;
            }
            var trial = HeadlessTrial.Run(made.Level);
            if (trial.Won && trial.Damage == 0 && trial.Seconds <= made.Level.TimeForLevel)
            {
                failure = null;
                return new AcceptedSection(made.Json, made.Level, made.Route, s, trial, n + 1);
            }
            last = $"seed {s}: the autopilot {trial.Outcome} after {trial.Seconds:0.0} s with damage {trial.Damage}";
            rejected++;
        }
        failure = $"no winnable section from seed {seed} at difficulty {difficulty} in {maxSeeds} seeds (last: {last})";
        return null;
    }
}
