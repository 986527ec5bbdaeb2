/*
 * Plays script files against the real program, one script per test, and passes only when the run
 * returns exit code 0 together with an empty error text. xunit builds a new test object for each
 * test, so every script gets its own ScriptedRun, which Dispose then ends.
 */
namespace Kerbside.Game.Tests.FrontEnd;

/// <summary>The real program's headless run from the consent gate into the menu, driven by the scripts under scripts/.</summary>
[Collection("run")]
public sealed class MenuRunTests : IDisposable
{
    private readonly ScriptedRun runs = new();

    public void Dispose() => runs.Dispose();

    /// <summary>
    /// Caps a script at 6,000 frames, and returns the errors so that a zero exit with error text
    /// still fails.
    /// </summary>
    private (int Exit, string Errors) Run(string script) => runs.Run(script, frames: 6_000);

    [Fact]
    public void After_consent_a_player_walks_the_menu_through_real_clicks()
    {
        Assert.Equal((0, ""), Run("menu-story.txt"));
    }

    [Fact]
    public void From_the_menu_a_player_starts_the_first_level_and_goes_home_through_the_pause_menu()
    {
        Assert.Equal((0, ""), Run("menu-to-level.txt"));
    }

    [Fact]
    public void The_menu_and_its_settings_work_by_keyboard_alone()
    {
        Assert.Equal((0, ""), Run("settings-keyboard.txt"));
    }

    [Fact]
    public void The_first_level_is_reached_from_the_first_start_by_keyboard_alone()
    {
        Assert.Equal((0, ""), Run("level-grid-keyboard.txt"));
    }

    [Fact]
    public void A_fresh_device_plays_the_first_story_level_from_the_menu_and_comes_back_to_the_second()
    {
        Assert.Equal((0, ""), Run("story-level1.txt"));
    }
}
