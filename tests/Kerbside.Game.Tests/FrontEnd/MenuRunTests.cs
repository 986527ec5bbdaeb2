using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.FrontEnd;

/// <summary>The real program's headless run from the consent gate into the menu, driven by the scripts under scripts/.</summary>
[Collection("run")]
public sealed class MenuRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kerbside-menu-" + Guid.NewGuid().ToString("N"));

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
        var run = new HeadlessRun(new RunOptions { Headless = true, DataDir = dataDir, Script = Script(script), Frames = 6_000 })
        {
            Errors = errors,
            LogToConsole = false,
        };
        return (run.Execute(GameEntry.Register, GameEntry.FirstScene), errors.ToString());
    }

    [Fact]
    public void After_consent_a_player_walks_the_menu_through_real_clicks()
    {
        Assert.Equal((0, ""), Run("first-start.txt"));
        Assert.Equal((0, ""), Run("menu-story.txt"));
    }

    [Fact]
    public void From_the_menu_a_player_starts_the_first_level_and_goes_home_through_the_pause_menu()
    {
        Assert.Equal((0, ""), Run("first-start.txt"));
        Assert.Equal((0, ""), Run("menu-to-level.txt"));
    }

    [Fact]
    public void A_fresh_device_plays_the_first_story_level_from_the_menu_and_comes_back_to_the_second()
    {
        Assert.Equal((0, ""), Run("story-level1.txt"));
    }
}
