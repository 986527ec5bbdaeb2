/*
 * Follows a level's result from the star rule to what is saved and shown. The first tests call
 * StarRule and UIHandler directly; the next play level 0 in a GameplayRun and read the fail panel;
 * the last runs whole scripts against one data folder and shows the saved value in the real menu.
 * Saved stars are stored as one less than the number earned, so a stored 1 means two stars. The
 * tests share the "run" collection because the game keeps static state, such as the time scale,
 * that parallel runs would disturb.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.FrontEnd;

namespace Kerbside.Game.Tests.Level;

/// <summary>Stars earned and saved, and the complete and fail panels telling the player what happened.</summary>
[Collection("run")]
public class ResultTests
{
    /// <summary>
    /// The slow-finish limit lies between 54 and 55 of 90 seconds, so 60 percent of the time still
    /// counts as quick. One hit and 80 seconds give 3 - 1 - 1 = 1; six hits would go below zero,
    /// but the result stops at 1. A revive gives 1 whatever the rest.
    /// </summary>
    [Theory]
    // hits, seconds used of a 90 s limit, revived → stars
    [InlineData(0, 30f, false, 3)]
    [InlineData(0, 54f, false, 3)]
    [InlineData(0, 55f, false, 2)]
    [InlineData(1, 30f, false, 2)]
    [InlineData(1, 80f, false, 1)]
    [InlineData(2, 30f, false, 1)]
    [InlineData(6, 89f, false, 1)]
    [InlineData(0, 10f, true, 1)]
    [InlineData(2, 80f, true, 1)]
    public void StarsAreThreeLessAStarPerHitAndForASlowFinishAtLeastOneAndOneAfterARevive(int hits, float used, bool revived, int stars) =>
        Assert.Equal(stars, StarRule.Stars(hits, used, 90f, revived));

    /// <summary>
    /// The stored value is the star count less one. In the third row 1 star comes after 3, so 3
    /// stays saved and 2 stays stored.
    /// </summary>
    [Theory]
    // saved stars before (0: none), stars earned → saved after, stored value
    [InlineData(0, 2, 2, 1)]
    [InlineData(2, 3, 3, 2)]
    [InlineData(3, 1, 3, 2)]
    [InlineData(2, 2, 2, 1)]
    public void TheBestResultIsSavedAsTheGridReadsItAndNeverLowered(int before, int earned, int after, int stored)
    {
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[0]]);
        // For 0 nothing is written, so the first row covers a level that has no saved result yet.
        if (before > 0)
        {
            StarRule.SaveBest(4, before);
        }
        StarRule.SaveBest(4, earned);
        Assert.Equal(after, StarRule.Saved(4));
        Assert.Equal(stored, Prefs.GetInt("StarsOf4"));
    }

    [Theory]
    [InlineData(3, false, "Parked to perfection!")]
    [InlineData(2, false, "Nicely parked!")]
    [InlineData(1, true, "Parked, with a repair on the way.")]
    public void OnlyThreeStarsWithoutAReviveParkToPerfection(int stars, bool revived, string message) =>
        Assert.Equal(message, UIHandler.CompleteMessage(stars, revived));

    [Fact]
    public void NoThanksDeclinesTheReviveAtOnceAndTheFailPanelSaysTheCarWasWreckedWithTheTimerKept()
    {
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[0]]);
        run.Click("LetsStart");
        run.Host.StepSeconds(5);
        run.Hud.Func_RewardedVideo();
        run.Host.StepSeconds(1);
        // Read while the offer is up, to show later that declining neither clears the timer nor
        // lets it run on.
        var timer = run.Hud.timerVal!.text;
        Assert.True(run.Shown("beforeFail"));
        run.Click("beforeFail/Panel/DeclineRevive");
        run.Host.Step();
        Assert.False(run.Shown("beforeFail"));
        Assert.True(run.Hud.isGameFail);
        // Declining must set the clock going again at once, as the fail panel only appears after a
        // short wait.
        Assert.Equal(1f, Engine.Core.Time.timeScale);
        run.Host.StepSeconds(0.6);
        Assert.True(run.Shown("Fail"));
        Assert.Equal("Your car was wrecked.", run.Object("Fail/Panel/Message").GetComponent<Text>()!.text);
        run.Host.StepSeconds(10);
        Assert.Equal(timer, run.Hud.timerVal.text);
        Assert.NotEqual("00:00", timer);
        Assert.Equal(FailReason.Wrecked, run.Hud.LastFailReason);
    }

    [Theory]
    [InlineData("time", "Time ran out.")]
    [InlineData("bystander", "You hit the parker.")]
    [InlineData("offer runs out", "Your car was wrecked.")]
    public void TheFailPanelSaysWhyTheLevelFailed(string how, string message)
    {
        // The limit is cut to 12 seconds so that the 14 seconds stepped below outlast it. The
        // "time" row has no case in the switch: it simply waits.
        using var run = new GameplayRun(0, sections: [LevelLibrary.Sections[0] with { TimeForLevel = 12f }]);
        run.Click("LetsStart");
        run.Host.Step();
        switch (how)
        {
            case "bystander":
                var driven = run.Object("Vehicles/car", activeOnly: false).GetComponent<CollisionHandler>()!;
                driven.enabled = true; // only the car being driven counts what it hits
                driven.OnHit(CollisionHandler.BystanderTag, "Figure");
                break;
            case "offer runs out":
                // The offer is opened and left unanswered; once it lapses the reason must be the
                // wreck, not the time.
                run.Hud.Func_RewardedVideo();
                break;
        }
        run.Host.StepSeconds(14);
        Assert.True(run.Shown("Fail"));
        Assert.Equal(message, run.Object("Fail/Panel/Message").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Level 1 played three times on one data folder: a park with one knock saves 2 stars and the
    /// level grid shows them; a clean replay raises them to 3; another knock keeps the 3.
    /// </summary>
    [Fact]
    public void ReplaysRaiseTheSavedStarsAndNeverLowerThem()
    {
        using var run = new ScriptedRun();
        var (code, errors) = run.Run("level0-park-one-hit.txt", frames: 60 * 60, level: 0);
        Assert.True(code == HeadlessRun.ExitOk, errors);
        // This is the stored value: 1 stands for the two stars that the grid shows next.
        Assert.Equal(1, SavedStars(run));
        Assert.Equal(["StarFull", "StarFull", "StarEmpty"], GridStars(SavedStars(run)));

        (code, errors) = run.Run("main-road.txt", frames: 60 * 60, level: 0);
        Assert.True(code == HeadlessRun.ExitOk, errors);
        Assert.Equal(2, SavedStars(run));

        (code, errors) = run.Run("level0-park-one-hit.txt", frames: 60 * 60, level: 0);
        Assert.True(code == HeadlessRun.ExitOk, errors);
        Assert.Equal(2, SavedStars(run));
        Assert.Equal(["StarFull", "StarFull", "StarFull"], GridStars(SavedStars(run)));
    }

    /// <summary>
    /// Returns the raw stored number, not the star count. It opens the database that the finished
    /// run left behind, and clearing the pools keeps SQLite from holding the file open once the
    /// store is disposed, so the next run or the clean-up of the folder isn't blocked.
    /// </summary>
    private static int SavedStars(ScriptedRun run)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(run.DataDir, "prefs.db"));
        var value = store.GetInt("StarsOf0");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        return value;
    }

    /// <summary>The first level button's stars in the real menu, with the saved value.</summary>
    private static string[] GridStars(int saved)
    {
        // The menu gets a store of its own in memory, holding just the consent and the saved
        // value, so showing the stars can't alter the data folder under test.
        var store = new MemoryPreferenceStore();
        store.SetString("PrivacyPolicy", "Consented");
        store.SetInt("StarsOf0", saved);
        using var rig = new MenuRig(store);
        rig.Click("SelectAndLoadStoryMode");
        rig.Host.StepSeconds(1);
        var row = ScenePaths.FindAll("Level01/Stars", activeOnly: true).Single();
        return [.. row.GetComponentsInChildren<Image>().Select(i => i.sprite.ToString())];
    }
}
