using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Game;

/// <summary>What the executable needs from the game: its scenes and services for a run, and where it starts.</summary>
public static class GameEntry
{
    /// <summary>The scene a run starts in.</summary>
    public const string FirstScene = "Start";

    /// <summary>The folder name of the game's data under the user's data folder.</summary>
    public const string Application = "kerbside";

    /// <summary>Where a run with these options starts: straight in the gameplay scene for <c>--level</c>.</summary>
    public static string FirstSceneFor(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Level is null ? FirstScene : GameplayScene.Name;
    }

    /// <summary>
    /// Reads and checks the game's data files and the command line's game choices before a
    /// run starts: null when all is well, else the one line that says what is wrong.
    /// </summary>
    public static string? Check(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            // Reading the sections checks every level file.
            _ = LevelLibrary.Sections;
            var missions = Catalogues.Default.Missions;
            if (options.Level is { } level)
            {
                var group = options.Group ?? missions.Names.First();
                if (!missions.Names.Contains(group, StringComparer.Ordinal))
                {
                    return $"--group \"{group}\": no such mission group (one of {string.Join(", ", missions.Names.Select(n => "\"" + n + "\""))})";
                }
                var count = missions.CreateMissions().Last(m => m.MissionName == group).reward.Length;
                if (level >= count)
                {
                    return $"--level {level}: \"{group}\" has levels 0 to {count - 1}";
                }
            }
            return null;
        }
        catch (LevelFormatException e)
        {
            return e.Message;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    /// <summary>Registers the game's scenes and run services on a fresh run.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<IWidgetDriver>() is null)
        {
            UiModule.Install(runtime);
        }
        if (runtime.GetService<IPreferenceStore>() is null)
        {
            // A run without options (an embedding test) keeps its preferences in memory.
            var store = runtime.GetService<RunOptions>() is { } options
                ? PreferenceFiles.OpenInFolder(options.DataDir ?? PreferenceFiles.DefaultFolder(Application))
                : new MemoryPreferenceStore();
            Prefs.Install(runtime, store);
        }
        GameplayScene.Register(runtime, LevelLibrary.Sections);
    }
}
