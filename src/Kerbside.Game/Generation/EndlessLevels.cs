using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Generation;

/// <summary>
/// The endless group's levels past the hand-made sections: generated on demand, with a
/// difficulty that rises with the index, and kept as level files in the data folder so that a
/// level once played is the same the next time. A cached file that the loader refuses is moved
/// aside (as a damaged store is) and made again.
/// </summary>
public sealed class EndlessLevels
{
    public const string FolderName = "endless";

    /// <summary>
    /// Makes the accepted section for a seed and difficulty into the file, out of this process
    /// (a headless play cannot run inside a running game); false when it could not.
    /// </summary>
    public delegate bool Generator(int seed, int difficulty, string file);

    private readonly Generator? external;

    public EndlessLevels(string dataFolder, Generator? external = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.external = external;
    }

    public string Folder { get; }

    /// <summary>The difficulty of endless level <paramref name="index"/>: 3 just past the hand-made levels, one more every four levels, at most 10.</summary>
    public static int Difficulty(int index, int handMade) =>
        Math.Clamp(3 + (Math.Max(0, index - handMade) / 4), SectionGenerator.MinDifficulty, SectionGenerator.MaxDifficulty);

    /// <summary>The first seed tried for endless level <paramref name="index"/>.</summary>
    public static int Seed(int index) => 7919 + (index * 131);

    public string FileOf(int index) => Path.Combine(Folder, $"{LevelLoader.FilePrefix}{index:00}.json");

    /// <summary>
    /// The section of endless level <paramref name="index"/>: the cached file, or a new one made
    /// and cached now; null with <paramref name="problem"/> when none could be made.
    /// </summary>
    public LevelSection? Section(int index, int handMade, out string? problem)
    {
        problem = null;
        var file = FileOf(index);
        if (File.Exists(file))
        {
            try
            {
                return LevelLoader.LoadFile(file);
            }
            catch (LevelFormatException e)
            {
                var aside = DamagedDataFile.MoveAside(file);
                Log.Error(aside is null
                    ? $"{file}: {e.Message}; it could not be moved aside"
                    : $"{file}: {e.Message}; moved aside to {aside}, making the level again");
                if (aside is null)
                {
                    problem = e.Message;
                    return null;
                }
            }
        }
        var difficulty = Difficulty(index, handMade);
        var seed = Seed(index);
        try
        {
            Directory.CreateDirectory(Folder);
            if (external is not null && external(seed, difficulty, file) && File.Exists(file))
            {
                Log.Line($"Endless level {index + 1}: generated at difficulty {difficulty}");
                return LevelLoader.LoadFile(file);
            }
            // Without a process to play it out, the planner's route is the proof.
            for (var n = 0; n < SectionFactory.MaxSeeds; n++)
            {
                if (SectionGenerator.Make(seed + n, difficulty, index, out var why) is { } made)
                {
                    File.WriteAllText(file, made.Json);
                    Log.Line($"Endless level {index + 1}: generated at difficulty {difficulty} (planned, seed {seed + n})");
                    return made.Level;
                }
                problem = why;
            }
            problem = $"no section could be made for endless level {index + 1} ({problem})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            problem = $"{file}: {e.Message}";
        }
        Log.Error(problem!);
        return null;
    }

    /// <summary>
    /// The generated section the gameplay scene needs for the current selection, or null when
    /// the selected level is one of the <paramref name="handMade"/> sections or not of the endless group.
    /// </summary>
    public static LevelSection? ForSelection(int handMade)
    {
        string group;
        int level;
        if (MissionManager.Instance is { } missions)
        {
            if (!missions.IsEndless(missions.GetSelectedMission()))
            {
                return null;
            }
            level = missions.SelectedLevel;
        }
        else
        {
            // Started straight in a level: the manager comes up with the scene, after this is built.
            var options = LaunchOptions.Current;
            var names = Content.Catalogues.Default.Missions.Names.ToList();
            group = options.Group ?? names.FirstOrDefault() ?? "";
            if (options.Level is not { } start || names.Count <= MissionManager.EndlessGroup || names[MissionManager.EndlessGroup] != group)
            {
                return null;
            }
            level = start;
        }
        return level < handMade ? null : Runtime.Current.GetService<EndlessLevels>()?.Section(level, handMade, out _);
    }
}
