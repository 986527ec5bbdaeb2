using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class ScriptedRunTests
{
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Level 1 from the command line on a fresh data folder: the main road (walk, get in, park,
    /// level complete, progress saved), and three wall hits that wreck the car into the revive offer.
    /// </summary>
    [Theory]
    [InlineData("main-road.txt")]
    [InlineData("level0-crash.txt")]
    public void LevelOneScriptsPassHeadless(string script)
    {
        var data = Directory.CreateTempSubdirectory("kerbside-crash-");
        try
        {
            var options = new RunOptions
            {
                Headless = true,
                Level = 0,
                DataDir = data.FullName,
                Script = Path.Combine(Repository(), "scripts", script),
                Frames = 60 * 60,
            };
            Assert.Null(GameEntry.Check(options));
            var errors = new StringWriter();
            var code = new HeadlessRun(options) { Errors = errors, LogToConsole = false }
                .Execute(GameEntry.Register, GameEntry.FirstSceneFor(options));
            Assert.True(code == HeadlessRun.ExitOk, errors.ToString());
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            data.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(25, null, "--level 25: \"Story Mission\" has levels 0 to 19")]
    [InlineData(2, "Nowhere", "--group \"Nowhere\": no such mission group")]
    public void ALevelTheCatalogueLacksIsRefusedBeforeTheRun(int level, string? group, string expected)
    {
        var problem = GameEntry.Check(new RunOptions { Level = level, Group = group });
        Assert.NotNull(problem);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }
}
