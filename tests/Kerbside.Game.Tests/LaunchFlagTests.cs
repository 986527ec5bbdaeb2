/*
 * Parses command lines through GameEntry.AddFlags and checks how --autoplay and --level depend on
 * each other, without starting a game.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests;

public class LaunchFlagTests
{
    private static CommandLineResult Parse(params string[] args) => GameEntry.AddFlags(new CommandLine()).Parse(args);

    [Fact]
    public void Autoplay_starts_its_own_level()
    {
        var r = Parse("--autoplay", "7", "--headless");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(7, r.Options.Get<LaunchOptions>().Autoplay);
        Assert.Equal(7, r.Options.Get<LaunchOptions>().Level);
        // Naming the level twice is accepted when both flags agree.
        Assert.True(Parse("--level", "7", "--autoplay", "7").Ok);
    }

    /// <summary>
    /// The first case has two valid flags that disagree; the second is just below the lowest level,
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("--autoplay 3 plays level 3; it cannot be used with --level 4", "--autoplay", "3", "--level", "4")]
    [InlineData("--autoplay LEVEL: expected an integer of at least 0", "--autoplay", "-1")]
    public void A_bad_command_line_gives_one_clear_line(string expected, params string[] args)
    {
        var r = Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', r.Error!);
    }
}
