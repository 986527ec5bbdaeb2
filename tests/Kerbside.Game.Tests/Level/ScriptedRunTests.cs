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

    [Fact]
    public void LevelOneFromTheCommandLineCrashesThreeTimesIntoTheReviveOffer()
    {
        var data = Directory.CreateTempSubdirectory("kerbside-crash-");
        try
        {
            var options = new RunOptions
            {
                Headless = true,
                Level = 0,
                DataDir = data.FullName,
                Script = Path.Combine(Repository(), "scripts", "level0-crash.txt"),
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
