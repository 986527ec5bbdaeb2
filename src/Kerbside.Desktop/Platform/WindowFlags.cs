using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Desktop.Platform;

/// <summary>What the command line asks of the window: how it draws and a screenshot it saves before it quits.</summary>
/// <param name="NoVsync">Draw without waiting for the display's refresh.</param>
/// <param name="Screenshot">A PNG file saved at <paramref name="ScreenshotFrame"/> before the run quits, or null.</param>
/// <param name="ScreenshotFrame">The frame the screenshot is taken at; null means <see cref="WindowRun.DefaultScreenshotFrame"/>.</param>
internal sealed record WindowFlags(bool NoVsync, string? Screenshot, int? ScreenshotFrame)
{
    public WindowFlags()
        : this(false, null, null)
    {
    }

    public static CommandLine AddTo(CommandLine commandLine) => commandLine.Add(
        "window",
        new("--no-vsync", null, "draw as fast as possible instead of waiting for the display (window runs)",
            (o, _) => o.Change<WindowFlags>(w => w with { NoVsync = true })),
        new("--screenshot", "FILE", "save a PNG of the window at frame --screenshot-frame (default 60), then quit",
            (o, v) => o.Change<WindowFlags>(w => w with { Screenshot = NonEmpty(v) })),
        new("--screenshot-frame", "N", "the frame --screenshot saves (1 or more)",
            (o, v) => o.Change<WindowFlags>(w => w with { ScreenshotFrame = WholeNumber(v, min: 1) })))
        .AddRule(Check);

    private static CommandLineResult Check(RunOptions o)
    {
        var w = o.Get<WindowFlags>();
        if (w.Screenshot is not null && o.Headless)
        {
            return CommandLineResult.Fail(o, "--screenshot needs a window; it cannot be used with --headless");
        }
        if (w.ScreenshotFrame is not null && w.Screenshot is null)
        {
            return CommandLineResult.Fail(o, "--screenshot-frame needs --screenshot FILE");
        }
        return CommandLineResult.Fine(o);
    }
}
