using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Generation;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Game;

/// <summary>What the executable needs from the game: its scenes and services for a run, and where it starts.</summary>
public static class GameEntry
{
    /// <summary>The scene a run starts in.</summary>
    public const string FirstScene = StartScene.Name;

    /// <summary>The data folder's name under the user's data folder.</summary>
    public const string DataFolderName = "kerbside";

    private static readonly object StoreGate = new();

    // The file the last run opened: closed when the next run opens its own, and at exit, so the
    // journal is folded back into the file. Saving never waits for this: every write is committed.
    private static IDisposable? openedStore;

    static GameEntry()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseOpenedStore();
        // A window paints every sprite and texture as it opens, before any scene is built.
        GameSprites.Register();
        GameTextures.Register();
    }

    /// <summary>Adds the flags of the game and of the modules it uses to a command line.</summary>
    public static CommandLine AddFlags(CommandLine commandLine)
    {
        AdOptions.AddFlags(commandLine);
        LaunchOptions.AddFlags(commandLine);
        GenerateOptions.AddFlags(commandLine);
        Replay.ReplayOptions.AddFlags(commandLine);
        return commandLine;
    }

    /// <summary>Where a run with these options starts: straight in the gameplay scene for <c>--level</c>.</summary>
    public static string FirstSceneFor(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Get<LaunchOptions>().Level is null ? FirstScene : GameplayScene.Name;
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
            var sections = LevelLibrary.Sections;
            var missions = Catalogues.Default.Missions;
            if (missions.Uncovered(sections.Count) is { } uncovered)
            {
                return uncovered;
            }
            var launch = options.Get<LaunchOptions>();
            if (launch.Level is not { } level)
            {
                return null;
            }
            var group = launch.Group ?? missions.Names.First();
            var found = missions.CreateMissions().LastOrDefault(m => m.MissionName == group);
            if (found is null)
            {
                return $"--group \"{group}\": no such mission group (one of {string.Join(", ", missions.Names.Select(n => "\"" + n + "\""))})";
            }
            if (level >= found.reward.Length && !IsEndless(missions.Names, group))
            {
                // Name the flag the user typed: --autoplay sets the level too.
                var flag = launch.Autoplay is not null ? "--autoplay" : "--level";
                return $"{flag} {level}: \"{group}\" has levels 0 to {found.reward.Length - 1}";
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

    /// <summary>A saved run the window plays as its level (<c>--replay</c>), or null.</summary>
    public static Replay.RunTape? PendingReplay { get; set; }

    /// <summary>Makes an endless level's file out of this process (set by the executable), or null.</summary>
    public static EndlessLevels.Generator? ExternalGenerator { get; set; }

    private static bool IsEndless(IEnumerable<string> groups, string group) =>
        groups.Skip(Core.MissionManager.EndlessGroup).FirstOrDefault() == group;

    /// <summary>
    /// Registers the game's scenes and run services on a fresh run. Services the host has put
    /// in already (a test's store, a window's link opener) are kept.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var options = runtime.GetService<RunOptions>() ?? new RunOptions();
        Catalogues catalogues;
        try
        {
            catalogues = Catalogues.Default;
        }
        catch (ContentException e)
        {
            // Without its catalogues the game has no scenes; the host reports the missing start scene.
            Log.Error(e.Message);
            return;
        }

        var settings = runtime.GetService<Settings>() ?? GameSettings.Create();
        runtime.SetService(settings);
        runtime.SetService(new ApplicationInfo(settings.Get(GameSettings.ApplicationId)));
        if (runtime.GetService<ILinkOpener>() is null)
        {
            runtime.SetService<ILinkOpener>(options.Headless ? new RecordingLinkOpener() : new SystemLinkOpener());
        }
        if (runtime.GetService<IPreferenceStore>() is null)
        {
            var folder = options.DataDir ?? PreferenceFiles.DefaultFolder(DataFolderName);
            CloseOpenedStore();
            var store = PreferenceFiles.OpenInFolder(folder);
            lock (StoreGate)
            {
                openedStore = store as IDisposable;
            }
            Prefs.Install(runtime, store);
            // The analytics outbox lies beside the saved preferences, and so do the endless levels.
            AnalyticsService.UseDataFolder(runtime, folder);
            runtime.SetService(new EndlessLevels(folder, ExternalGenerator));
            runtime.SetService(new Replay.BestRuns(folder));
        }
        UiModule.Install(runtime);
        GameActions.Install(runtime);
        PlayerSettings.ApplyDisplay(runtime);
        if (PendingReplay is { } tape)
        {
            runtime.SetService(new Replay.PendingReplay { Tape = tape });
        }

        StartScene.Register(runtime);
        MainMenuScene.Register(runtime, catalogues);
        GameplayScene.Register(runtime, LevelLibrary.Sections);
    }

    private static void CloseOpenedStore()
    {
        lock (StoreGate)
        {
            openedStore?.Dispose();
            openedStore = null;
        }
    }
}
