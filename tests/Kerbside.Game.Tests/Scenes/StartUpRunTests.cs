/*
 * Runs scripts through the whole program and checks the exit code, the error text and the
 * preference file left on disk. Runs within one test share a data folder, so a later run sees what
 * an earlier one saved. xUnit creates a new instance for each test, so each test begins with an
 * empty folder.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Scenes;

/// <summary>The real program's headless run on a fresh data folder, driven by the scripts under scripts/.</summary>
[Collection("run")]
public sealed class StartUpRunTests : IDisposable
{
    private readonly ScriptedRun runs = new();

    public void Dispose() => runs.Dispose();

    private (int Exit, string Errors) Run(string script) => runs.Run(script, frames: 600);

    [Fact]
    public void TheFirstStartAsksForConsentAndALaterStartGoesStraightToTheMenu()
    {
        Assert.Equal((0, ""), Run("first-start.txt"));
        Assert.True(File.Exists(Path.Combine(runs.DataDir, "prefs.db")));

        // Passes because the run above saved the consent in the same folder; on an empty folder
        // the same script fails, as the next test shows.
        Assert.Equal((0, ""), Run("later-start.txt"));
    }

    [Fact]
    public void WithoutConsentTheMenuScriptFails()
    {
        var (exit, errors) = Run("later-start.txt");

        Assert.Equal(HeadlessRun.ExitFailed, exit);
        Assert.Contains("MainMenuUI", errors, StringComparison.Ordinal);
        using var store = SqlitePreferenceStore.Open(Path.Combine(runs.DataDir, PreferenceFiles.FileName));
        Assert.Equal(StarterScriptConsent.ConsentRequired, store.GetString(PrefKeys.PrivacyPolicy));
    }

    [Fact]
    public void ThePanIsBoughtWithTheStartingCashThroughRealClicks()
    {
        Assert.Equal((0, ""), Run("shop-first-buy.txt"));

        using var store = SqlitePreferenceStore.Open(Path.Combine(runs.DataDir, PreferenceFiles.FileName));
        Assert.Equal("Pan", store.GetString(PrefKeys.Equiped));
    }
}
