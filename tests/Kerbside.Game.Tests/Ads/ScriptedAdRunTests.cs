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
    [Theory]
    [InlineData("level0-revive-watched.txt", null, 1)]
    [InlineData("level0-revive-watched.txt", null, 3)]
    [InlineData("level0-revive-closed.txt", null, 1)]
    [InlineData("level0-revive-closed.txt", 0, 3)]
    [InlineData("menu-free-cash.txt", null, 1)]
    [InlineData("menu-free-cash.txt", null, 3)]
    public void ScriptPasses(string script, int? level, int seed)
    {
        using var run = new ScriptedRun();
        var (code, errors) = run.Run(script, frames: 60 * 90, level, seed);
        Assert.True(code == HeadlessRun.ExitOk, errors);
    }
}
