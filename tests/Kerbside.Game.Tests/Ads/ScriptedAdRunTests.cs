using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// The rewarded roads played as a player would, from the command line with a script: the
/// revive video watched or closed early after a wreck on level 0, and free cash in the menu.
/// Two seeds, so each road is played once on either network.
/// </summary>
[Collection("run")]
public class ScriptedAdRunTests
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

    [Theory]
    [InlineData("level0-revive-watched.txt", 0, 1)]
    [InlineData("level0-revive-watched.txt", 0, 3)]
    [InlineData("level0-revive-closed.txt", 0, 1)]
    [InlineData("level0-revive-closed.txt", 0, 3)]
    [InlineData("menu-free-cash.txt", null, 1)]
    [InlineData("menu-free-cash.txt", null, 3)]
    public void ScriptPasses(string script, int? level, int seed)
    {
        var data = Directory.CreateTempSubdirectory("kerbside-ads-");
        try
        {
            var options = new RunOptions
            {
                Headless = true,
                Level = level,
                Seed = seed,
                DataDir = data.FullName,
                Script = Path.Combine(Repository(), "scripts", script),
                Frames = 60 * 90,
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
}
