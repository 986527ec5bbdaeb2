using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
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

    static GameEntry() => AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseOpenedStore();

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
            // The analytics outbox lies beside the saved preferences.
            AnalyticsService.UseDataFolder(runtime, folder);
        }
        UiModule.Install(runtime);

        StartScene.Register(runtime);
        MainMenuScene.Register(runtime, catalogues);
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
