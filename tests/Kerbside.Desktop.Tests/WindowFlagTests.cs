/*
 * Checks that the window's flags, added to a CommandLine by WindowFlags.AddTo, parse into a
 * WindowFlags option or yield an error.
 */
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Hosting;

namespace Kerbside.Desktop.Tests;

public class WindowFlagTests
{
    [Fact]
    public void WindowFlagsReachTheOptions()
    {
        var parsed = WindowFlags.AddTo(new CommandLine()).Parse(["--no-vsync", "--screenshot", "shots/a.png", "--screenshot-frame", "5"]);
        Assert.True(parsed.Ok, parsed.Error);
        Assert.True(parsed.Options.Get<WindowFlags>().NoVsync);
        Assert.Equal("shots/a.png", parsed.Options.Get<WindowFlags>().Screenshot);
        Assert.Equal(5, parsed.Options.Get<WindowFlags>().ScreenshotFrame);
    }

    [Theory]
    [InlineData("--screenshot-frame 5", "--screenshot-frame needs --screenshot FILE")]
    [InlineData("--screenshot a.png --screenshot-frame 0", "--screenshot-frame N: expected an integer of at least 1")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--no-vsync=1", "--no-vsync takes no value")]
    public void BadWindowFlagsAreRefusedWithOneLine(string args, string error)
    {
        var parsed = WindowFlags.AddTo(new CommandLine()).Parse(args.Split(' '));
        Assert.False(parsed.Ok);
        // Only the start is compared, so the message may carry further text.
        Assert.StartsWith(error, parsed.Error, StringComparison.Ordinal);
    }
}
