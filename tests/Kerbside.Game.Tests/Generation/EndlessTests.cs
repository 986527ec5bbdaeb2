/*
 * Checks that an endless mission group carries on past its listed levels: first its unlocking and
 * rewards, then the generated level's file, then a full played level and the menu's label. The
 * file tests build EndlessLevels on a temporary folder, ask Section for a level and compare what
 * lies on disk. The play test registers such an object as a service and lets the autopilot drive.
 * Both classes belong to the xUnit collection "run", so their tests do not run side by side; the
 * running game is reached through statics such as UIHandler.instance.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Generation;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Generation;

[Collection("run")]
public sealed class EndlessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test finds a level cached by
    /// another.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kerbside-endless");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Twenty levels, indexed 0 to 19, with rewards from 200 to 1625 in steps of 75. The steady
    /// step lets a test work out what a reward beyond the list must be.
    /// </summary>
    private static MissionManager.Mission Group(string name) => new()
    {
        MissionName = name,
        SceneName = Enumerable.Repeat("Gameplay", 20).ToArray(),
        reward = Enumerable.Range(0, 20).Select(i => 200 + (75 * i)).ToArray(),
    };

    [Fact]
    public void TheEndlessGroupKeepsUnlockingPastItsListedLevelsAndItsRewardsKeepRising()
    {
        var store = new MemoryPreferenceStore();
        // Index 19 is the last listed level of both groups, so the first SetNextLevel already has
        // to leave the list.
        store.SetInt("Bonus", 19);
        store.SetInt("Story", 19);
        store.SetString(PrefKeys.CurrentUnLockedMission, "Bonus");
        using var host = GameRun.Start(store);
        var m = GameRun.Create<MissionManager>(x => x.TotalMissions = [Group("Story"), Group("Survival"), Group("Bonus")]);

        m.SetNextLevel();
        m.SetNextLevel();

        Assert.Equal(21, m.SelectedLevel);
        Assert.Equal("21", store.Read("Bonus"));
        Assert.Equal(1625, m.GetReward("Bonus", 19));
        // Beyond the list the reward grows by the same step: 1625 at index 19 plus 2 times 75
        // gives 1775 at index 21.
        Assert.Equal(1775, m.GetReward("Bonus", 21));
        // The story group still ends at its last level, and pays nothing past it.
        m.SetSelectedMission("Story");
        m.SetNextLevel();
        Assert.Equal("19", store.Read("Story"));
        Assert.Equal(0, m.GetReward("Story", 20));
    }

    [Fact]
    public void AGeneratedLevelIsCachedAndReadBackTheSame()
    {
        var endless = new EndlessLevels(dir.FullName);
        using var host = GameRun.Start(new MemoryPreferenceStore());

        var first = endless.Section(20, 20, out var problem);

        Assert.True(first is not null, problem);
        Assert.Equal(20, first.Index);
        var file = endless.FileOf(20);
        var text = File.ReadAllText(file);
        // A new instance on the same folder shares no fields with the first, and its call must
        // leave the file's text unchanged.
        var again = new EndlessLevels(dir.FullName).Section(20, 20, out _);
        Assert.Equal(first.Title, again!.Title);
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal(3, EndlessLevels.Difficulty(20, 20));
        Assert.Equal(10, EndlessLevels.Difficulty(80, 20));
    }

    [Fact]
    public void ADamagedCachedLevelIsMovedAsideAndMadeAgain()
    {
        var endless = new EndlessLevels(dir.FullName);
        // No Section call has run yet, so the folder is made here before the broken file is
        // written. The text ends after the title's colon and cannot be parsed as JSON.
        Directory.CreateDirectory(endless.Folder);
        File.WriteAllText(endless.FileOf(21), "{ \"title\": ");
        var log = new LogCapture();
        using var host = GameRun.Start(new MemoryPreferenceStore(), rt => Log.AddSink(log));

        var level = endless.Section(21, 20, out var problem);

        Assert.True(level is not null, problem);
        // The broken text must survive unchanged under the added suffix, while the usual name now
        // holds a level that the loader accepts.
        Assert.Equal("{ \"title\": ", File.ReadAllText(endless.FileOf(21) + ".damaged"));
        Assert.NotNull(LevelLoader.LoadFile(endless.FileOf(21)));
        Assert.Contains(log.Lines, l => l.Contains("moved aside to", StringComparison.Ordinal) && l.Contains("level-21.json", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEndlessGroupPastTheHandMadeLevelsPlaysAGeneratedSectionThatTheAutopilotWins()
    {
        var log = new LogCapture();
        using var host = Host.Start(rt =>
        {
            Debugger.IsRethrowing = true;
            Log.AddSink(log);
            // The level passed here counts from 0 and the log counts from 1, so 20 is reported as
            // level 21.
            rt.SetService(LaunchOptions.Start(new RunOptions { Headless = true }, 20, autoplay: true, group: "Bonus Mission"));
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            // The service writes to this test's folder, which lets a separate EndlessLevels find
            // the generated file afterwards.
            rt.SetService(new EndlessLevels(dir.FullName));
            GameplayScene.Register(rt, LevelLibrary.Sections);
            rt.Scenes.Register(GameController.MenuScene, b => b.Step(() => new GameObject("MenuStandIn")));
        }, GameplayScene.Name);
        host.Step(2);

        Assert.True(File.Exists(new EndlessLevels(dir.FullName).FileOf(20)));
        Assert.Contains(log.Lines, l => l.StartsWith("Autoplay: level 21,", StringComparison.Ordinal));
        var hud = UIHandler.instance!;
        // The limit is 12,000 steps, or 200 seconds at 60 steps a second. Waiting for either
        // ending stops the loop on a loss too, and the next assertion then tells the two apart.
        Assert.True(host.StepUntil(() => hud.isGameComplete || hud.isGameFail, 200 * 60), string.Join(" | ", log.Lines.TakeLast(8)));
        Assert.True(hud.isGameComplete, string.Join(" | ", log.Lines.TakeLast(8)));
    }
}

[Collection("run")]
public class EndlessMenuTests
{
    [Fact]
    public void TheMenuShowsTheEndlessGroupsBestLevel()
    {
        var store = new MemoryPreferenceStore();
        // The stored value counts from 0, so 23 must be shown as level 24.
        store.SetInt("Bonus Mission", 23);
        using var rig = new FrontEnd.MenuRig(store);
        rig.Step(FrontEnd.MenuRig.Settle);

        Assert.Equal("BEST: LEVEL 24", FrontEnd.MenuRig.Find<Engine.UI.Text>("SelectAndLoadEndlessMode/EndlessBest").text);
    }

    // The small label sits on the green button: light grey there was all but unreadable.
    [Fact]
    public void TheBestLevelLabelStandsOutFromItsButton()
    {
        using var rig = new FrontEnd.MenuRig(new MemoryPreferenceStore());
        rig.Step(FrontEnd.MenuRig.Settle);

        var label = FrontEnd.MenuRig.Find<Engine.UI.Text>("SelectAndLoadEndlessMode/EndlessBest").color;
        var button = FrontEnd.MenuRig.Find<Engine.UI.Image>("SelectAndLoadEndlessMode").color;
        // Sorting the two keeps the ratio at 1 or more whichever is lighter. White on black would
        // give 1.05 / 0.05 = 21.
        var (light, dark) = (MathF.Max(Luminance(label), Luminance(button)), MathF.Min(Luminance(label), Luminance(button)));
        Assert.True((light + 0.05f) / (dark + 0.05f) >= 4.5f, $"contrast {(light + 0.05f) / (dark + 0.05f):0.00}:1");
    }

    /// <summary>
    /// Relative luminance: each sRGB channel is made linear and then weighted. The weights add up
    /// to 1, so black gives 0 and white 1; alpha is ignored.
    /// </summary>
    private static float Luminance(Engine.Rendering.Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }
}
