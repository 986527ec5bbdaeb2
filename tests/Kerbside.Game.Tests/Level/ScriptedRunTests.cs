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
        var (code, errors) = run.Run(script, frames: 60 * 60, level: 0);
        Assert.True(code == HeadlessRun.ExitOk, errors);
    }

    [Theory]
    [InlineData(25, null, false, "--level 25: \"Story Mission\" has levels 0 to 19")]
    [InlineData(99, null, true, "--autoplay 99: \"Story Mission\" has levels 0 to 19")]
    [InlineData(2, "Nowhere", false, "--group \"Nowhere\": no such mission group")]
    public void ALevelTheCatalogueLacksIsRefusedBeforeTheRun(int level, string? group, bool autoplay, string expected)
    {
        var parsed = CommandLine.Parse([autoplay ? "--autoplay" : "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), .. group is null ? Array.Empty<string>() : ["--group", group]]);
        Assert.True(parsed.Ok, parsed.Error);
        var problem = GameEntry.Check(parsed.Options);
        Assert.NotNull(problem);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }
}
