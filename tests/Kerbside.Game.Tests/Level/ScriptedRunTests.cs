using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class ScriptedRunTests
{
    /// <summary>
    /// Level 1 from the command line on a fresh data folder: the main road (walk, get in, park,
    /// level complete, progress saved), and three wall hits that wreck the car into the revive offer.
    /// </summary>
    [Theory]
    [InlineData("main-road.txt")]
    [InlineData("level0-crash.txt")]
    public void LevelOneScriptsPassHeadless(string script)
    {
        using var run = new ScriptedRun();
        // No --level: the scripts declare it themselves.
        var (code, errors) = run.Run(script, frames: 60 * 60);
        Assert.True(code == HeadlessRun.ExitOk, errors);
    }

    [Fact]
    public void EveryScriptButTheSecondStartDeclaresAFreshDataFolderSoItRunsPlainly()
    {
        var folder = Path.GetDirectoryName(ScriptedRun.Script("main-road.txt"))!;
        foreach (var script in Directory.GetFiles(folder, "*.txt"))
        {
            var declared = ScriptFlags.Apply(GameEntry.AddFlags(new CommandLine()), new RunOptions { Headless = true, Script = script });
            Assert.True(declared.Ok, declared.Error);
            Assert.True(declared.FreshData == (Path.GetFileName(script) != "later-start.txt"), $"{Path.GetFileName(script)}: fresh data {declared.FreshData}");
            Assert.Null(GameEntry.Check(declared.Options));
        }
    }

    [Theory]
    [InlineData(25, null, false, "--level 25: \"Story Mission\" has levels 0 to 19")]
    [InlineData(99, null, true, "--autoplay 99: \"Story Mission\" has levels 0 to 19")]
    [InlineData(2, "Nowhere", false, "--group \"Nowhere\": no such mission group")]
    public void ALevelTheCatalogueLacksIsRefusedBeforeTheRun(int level, string? group, bool autoplay, string expected)
    {
        var parsed = GameEntry.AddFlags(new CommandLine()).Parse([autoplay ? "--autoplay" : "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), .. group is null ? Array.Empty<string>() : ["--group", group]]);
        Assert.True(parsed.Ok, parsed.Error);
        var problem = GameEntry.Check(parsed.Options);
        Assert.NotNull(problem);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }
}
