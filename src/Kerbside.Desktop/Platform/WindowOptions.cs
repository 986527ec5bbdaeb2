namespace Kerbside.Desktop.Platform;

/// <summary>How the window run is set up: size, vsync, an automatic screenshot, where F12 saves.</summary>
internal sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    /// <summary>Saved after <see cref="ScreenshotFrame"/> frames, then the run ends.</summary>
    public string? ScreenshotFile { get; init; }

    public int ScreenshotFrame { get; init; } = 60;

    /// <summary>Where F12 screenshots go.</summary>
    public string DataDir { get; init; } = ".";

    public string Title { get; init; } = "Kerbside";
}
