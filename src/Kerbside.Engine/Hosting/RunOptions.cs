namespace Kerbside.Engine.Hosting;

/// <summary>
/// What the command line asked of this run. The executable parses it once
/// (<see cref="CommandLine"/>); the run registers it as a service, so the game, the storage
/// and the window read it with <c>Runtime.Current.GetService&lt;RunOptions&gt;()</c>.
/// The engine's own flags are properties here; a module that adds flags keeps their values
/// in a record of its own, carried along with <see cref="With{T}"/> and read with <see cref="Get{T}"/>.
/// </summary>
public sealed record RunOptions
{
    /// <summary>Frames per second of simulated time in a headless run.</summary>
    public const int HeadlessFrameRate = 60;

    private ModuleOptions modules = ModuleOptions.Empty;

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

    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    /// <summary>The screen (window or headless) size asked for, or null for the default.</summary>
    public ScreenSize? Size { get; init; }

    /// <summary>A module's options: the ones its flags set, or its defaults when none were given.</summary>
    public T Get<T>()
        where T : class, new() => modules.Find<T>() ?? new T();

    /// <summary>These options with a module's own replaced (a module left at its defaults is not kept, so equal options stay equal).</summary>
    public RunOptions With<T>(T part)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(part);
        return this with { modules = modules.With(part, part.Equals(new T())) };
    }

    /// <summary>These options with a module's own changed: what a module's flag does.</summary>
    public RunOptions Change<T>(Func<T, T> change)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(change);
        return With(change(Get<T>()));
    }

    /// <summary>How many frames the run lasts, from --frames or --seconds; null runs until the game quits.</summary>
    public int? FrameLimit => Frames ?? (Seconds is { } s ? (int)Math.Ceiling((s * HeadlessFrameRate) - 1e-9) : null);
}

/// <summary>A width and height in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static readonly ScreenSize Default = new(1920, 1080);

    public override string ToString() => $"{Width}x{Height}";
}
