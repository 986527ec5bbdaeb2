namespace Kerbside.Engine.Hosting;

/// <summary>
/// What the command line asked of this run. The executable parses it once
/// (<see cref="CommandLine"/>); the run registers it as a service, so the game, the storage
/// and the window read it with <c>Runtime.Current.GetService&lt;RunOptions&gt;()</c>.
/// A new flag is one property here and one row in <see cref="CommandLine.Flags"/>.
/// </summary>
public sealed record RunOptions
{
    /// <summary>Frames per second of simulated time in a headless run.</summary>
    public const int HeadlessFrameRate = 60;

    public bool Help { get; init; }

    public bool Headless { get; init; }

    /// <summary>A script of input and expectations to run, or null.</summary>
    public string? Script { get; init; }

    /// <summary>Where the preference store keeps its file, or null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The seed of the run's random source, or null for an unseeded one.</summary>
    public int? Seed { get; init; }

    /// <summary>A file that receives every log line, or null.</summary>
    public string? LogFile { get; init; }

    /// <summary>The level index that plays itself along its solution (<c>--autoplay</c>), or null.</summary>
    public int? Autoplay { get; init; }

    /// <summary>A saved run to play (<c>--replay</c>), or null.</summary>
    public string? Replay { get; init; }

    /// <summary>Autoplay drives a route the planner finds even where the level has a solution (<c>--planned</c>).</summary>
    public bool PlannedRoute { get; init; }

    /// <summary>The seed of a section to generate and write to <see cref="Out"/> (<c>--generate</c>), or null.</summary>
    public int? Generate { get; init; }

    /// <summary>The difficulty of the generated section, 1 to 10, or null for the middle one.</summary>
    public int? Difficulty { get; init; }

    /// <summary>The file a generated section is written to, or null.</summary>
    public string? Out { get; init; }

    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    /// <summary>A window run draws without waiting for the display's refresh.</summary>
    public bool NoVsync { get; init; }

    /// <summary>A PNG file the window run saves at <see cref="ScreenshotFrame"/> before it quits, or null.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The frame the screenshot is taken at; null means the default.</summary>
    public int? ScreenshotFrame { get; init; }

    /// <summary>The screen (window or headless) size asked for, or null for the default.</summary>
    public ScreenSize? Size { get; init; }

    /// <summary>Share of ad load requests that find an ad (0 to 1), or null for the ad settings' own.</summary>
    public double? AdFillRate { get; init; }

    /// <summary>Real-time seconds an ad takes to load, or null for the ad settings' own.</summary>
    public double? AdLoadDelay { get; init; }

    /// <summary>An outcome forced on every ad, or null for the ad settings' own.</summary>
    public Ads.AdOutcome? AdOutcome { get; init; }

    /// <summary>A level index (0-based) to start straight in, past the start scene and the menu, or null.</summary>
    public int? Level { get; init; }

    /// <summary>The mission group of <see cref="Level"/>, or null for the first group.</summary>
    public string? Group { get; init; }

    /// <summary>The seed of a monkey run (<c>--monkey</c>): random input played headless; null for a normal run.</summary>
    public int? Monkey { get; init; }

    /// <summary>The number of random events of a monkey run, or null for the default.</summary>
    public int? Events { get; init; }

    /// <summary>How many frames the run lasts, from --frames or --seconds; null runs until the game quits.</summary>
    public int? FrameLimit => Frames ?? (Seconds is { } s ? (int)Math.Ceiling((s * HeadlessFrameRate) - 1e-9) : null);
}

/// <summary>A width and height in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static readonly ScreenSize Default = new(1920, 1080);

    public override string ToString() => $"{Width}x{Height}";
}
