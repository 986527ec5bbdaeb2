using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Scenes;

/// <summary>The real program's headless run on a fresh data folder, driven by the scripts under scripts/.</summary>
[Collection("run")]
public sealed class StartUpRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kerbside-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    private (int Exit, string Errors) Run(string script)
    {
        var errors = new StringWriter();
        var run = new HeadlessRun(new RunOptions { Headless = true, DataDir = dataDir, Script = Script(script), Frames = 600 })
        {
            Errors = errors,
            LogToConsole = false,
        };
        var exit = run.Execute(GameEntry.Register, GameEntry.FirstScene);
        return (exit, errors.ToString());
    }

    [Fact]
    public void TheFirstStartAsksForConsentAndALaterStartGoesStraightToTheMenu()
    {
        Assert.Equal((0, ""), Run("first-start.txt"));
        Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")));

        Assert.Equal((0, ""), Run("later-start.txt"));
    }

    [Fact]
    public void WithoutConsentTheMenuScriptFails()
    {
        var (exit, errors) = Run("later-start.txt");

        Assert.Equal(HeadlessRun.ExitFailed, exit);
        Assert.Contains("MainMenuUI", errors, StringComparison.Ordinal);
        using var store = SqlitePreferenceStore.Open(Path.Combine(dataDir, PreferenceFiles.FileName));
        Assert.Equal(StarterScriptConsent.ConsentRequired, store.GetString(PrefKeys.PrivacyPolicy));
    }

    [Fact]
    public void ThePanIsBoughtWithTheStartingCashThroughRealClicks()
    {
        Assert.Equal((0, ""), Run("shop-first-buy.txt"));

        using var store = SqlitePreferenceStore.Open(Path.Combine(dataDir, PreferenceFiles.FileName));
        Assert.Equal("Pan", store.GetString(PrefKeys.Equiped));
    }
}
