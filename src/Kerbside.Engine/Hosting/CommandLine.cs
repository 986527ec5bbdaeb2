using System.Globalization;
using System.Text;

namespace Kerbside.Engine.Hosting;

/// <summary>One flag of the command line: its name, the name of its value (null for a switch), its help and what it sets.</summary>
public sealed record FlagDefinition(string Name, string? ValueName, string Help, Func<RunOptions, string, RunOptions> Apply);

/// <summary>The outcome of parsing: the options, or one line saying what is wrong.</summary>
public sealed record CommandLineResult(RunOptions Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>Parses the executable's arguments against one table of flags.</summary>
public static class CommandLine
{
    /// <summary>Every flag the executable knows, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<FlagDefinition> Flags =
    [
        new("--headless", null, "run without a window, 60 frames per simulated second, as fast as possible",
            (o, _) => o with { Headless = true }),
        new("--script", "FILE", "feed scripted input and check expectations (see README); exit 1 when one fails",
            (o, v) => o with { Script = NonEmpty(v) }),
        new("--data-dir", "DIR", "keep saved preferences in DIR instead of the user's data folder",
            (o, v) => o with { DataDir = NonEmpty(v) }),
        new("--seed", "N", "seed the random source with the integer N",
            (o, v) => o with { Seed = Integer(v, min: int.MinValue) }),
        new("--log", "FILE", "also write every log line to FILE",
            (o, v) => o with { LogFile = NonEmpty(v) }),
        new("--frames", "N", "end the run after N frames",
            (o, v) => o with { Frames = Integer(v, min: 0) }),
        new("--seconds", "N", "end the run after N seconds of simulated time",
            (o, v) => o with { Seconds = NonNegative(v) }),
        new("--size", "WxH", "screen size in pixels (default 1920x1080 headless, a 1280x720 window otherwise)",
            (o, v) => o with { Size = Size(v) }),
        new("--no-vsync", null, "draw as fast as possible instead of waiting for the display (window runs)",
            (o, _) => o with { NoVsync = true }),
        new("--screenshot", "FILE", "save a PNG of the window at frame --screenshot-frame (default 60), then quit",
            (o, v) => o with { Screenshot = NonEmpty(v) }),
        new("--screenshot-frame", "N", "the frame --screenshot saves (1 or more)",
            (o, v) => o with { ScreenshotFrame = Integer(v, min: 1) }),
        new("--ad-fill", "RATE", "share of ad requests that find an ad, 0 to 1 (default 1)",
            (o, v) => o with { AdFillRate = Share(v) }),
        new("--ad-delay", "SECONDS", "real-time seconds an ad takes to load (default 1)",
            (o, v) => o with { AdLoadDelay = NonNegative(v) }),
        new("--ad-outcome", "OUTCOME", "force every ad's end: finished, skipped, failed, none-ready, or none (nothing forced, the default)",
            (o, v) => o with { AdOutcome = AdOutcomeOf(v) }),
        new("--level", "N", "start straight in the level of index N (0 is the first level), past the start scene and the menu",
            (o, v) => o with { Level = Integer(v, min: 0) }),
        new("--group", "NAME", "the mission group of --level (default: the first group)",
            (o, v) => o with { Group = NonEmpty(v) }),
        new("--autoplay", "LEVEL", "play the level of index LEVEL by itself along its solution or a planned route (a demo; implies --level LEVEL)",
            (o, v) => o with { Autoplay = Integer(v, min: 0) }),
        new("--replay", "FILE", "play a saved run in the window, or headless: check that it reaches its recorded outcome (exit 1 with where it diverged)",
            (o, v) => o with { Replay = NonEmpty(v) }),
        new("--monkey", "SEED", "play the game headless with random input drawn from SEED; every event is printed as a script line (exit 1 on a fault)",
            (o, v) => o with { Monkey = Integer(v, min: int.MinValue) }),
        new("--events", "N", "the number of random events of --monkey (default 2000)",
            (o, v) => o with { Events = Integer(v, min: 1) }),
        new("--planned", null, "with --autoplay: drive a route the planner finds, even where the level has a solution",
            (o, _) => o with { PlannedRoute = true }),
        new("--generate", "SEED", "write one winnable generated level section, made from the integer SEED, to --out FILE and print its planned time",
            (o, v) => o with { Generate = Integer(v, min: int.MinValue) }),
        new("--difficulty", "D", "the difficulty of --generate, 1 (easy) to 10 (hard); default 5",
            (o, v) => o with { Difficulty = Integer(v, min: 1, max: 10) }),
        new("--out", "FILE", "the level file --generate writes",
            (o, v) => o with { Out = NonEmpty(v) }),
        new("--help", null, "show this help",
            (o, _) => o with { Help = true }),
    ];

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new RunOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            var flag = Find(name);
            if (flag is null)
            {
                var what = arg.StartsWith('-') ? $"unknown flag {Quote(name)}" : $"unexpected argument {Quote(arg)}";
                return Fail(options, $"{what} (see --help)");
            }
            if (!seen.Add(flag.Name))
            {
                return Fail(options, $"{flag.Name} is given twice");
            }
            string value;
            if (flag.ValueName is null)
            {
                if (inlineValue is not null)
                {
                    return Fail(options, $"{flag.Name} takes no value");
                }
                value = "";
            }
            else if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                return Fail(options, $"{flag.Name} needs a value: {flag.Name} {flag.ValueName}");
            }
            try
            {
                options = flag.Apply(options, value);
            }
            catch (FormatException e)
            {
                return Fail(options, $"{flag.Name} {flag.ValueName}: {e.Message}, got {Quote(value)}");
            }
        }
        if (options.Autoplay is { } autoplay)
        {
            if (options.Level is { } level && level != autoplay)
            {
                return Fail(options, $"--autoplay {autoplay} plays level {autoplay}; it cannot be used with --level {level}");
            }
            options = options with { Level = autoplay };
        }
        if (options.Generate is not null && options.Out is null)
        {
            return Fail(options, "--generate needs --out FILE");
        }
        if ((options.Difficulty is not null || options.Out is not null) && options.Generate is null)
        {
            return Fail(options, $"{(options.Out is not null ? "--out" : "--difficulty")} needs --generate SEED");
        }
        if (options.PlannedRoute && options.Autoplay is null)
        {
            return Fail(options, "--planned needs --autoplay LEVEL");
        }
        if (options.Group is not null && options.Level is null)
        {
            return Fail(options, "--group needs --level N");
        }
        if (options.Frames is not null && options.Seconds is not null)
        {
            return Fail(options, "--frames and --seconds cannot be used together");
        }
        if (options.Screenshot is not null && options.Headless)
        {
            return Fail(options, "--screenshot needs a window; it cannot be used with --headless");
        }
        if (options.Events is not null && options.Monkey is null)
        {
            return Fail(options, "--events needs --monkey SEED");
        }
        if (options.Monkey is not null && (options.Script is not null || options.Screenshot is not null || options.Level is not null))
        {
            return Fail(options, "--monkey plays the game by itself; it cannot be used with --script, --screenshot, --level or --autoplay");
        }
        if (options.Replay is not null && (options.Script is not null || options.Level is not null || options.Monkey is not null))
        {
            return Fail(options, "--replay plays the level of its file; it cannot be used with --script, --level, --autoplay or --monkey");
        }
        if (options.ScreenshotFrame is not null && options.Screenshot is null)
        {
            return Fail(options, "--screenshot-frame needs --screenshot FILE");
        }
        return new CommandLineResult(options, null);
    }

    /// <summary>The help text: a usage line and one line per flag.</summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: kerbside [flags]");
        var width = 0;
        foreach (var f in Flags)
        {
            width = Math.Max(width, Left(f).Length);
        }
        foreach (var f in Flags)
        {
            sb.Append("  ").Append(Left(f).PadRight(width + 2)).AppendLine(f.Help);
        }
        return sb.ToString();
    }

    private static string Left(FlagDefinition f) => f.ValueName is null ? f.Name : $"{f.Name} {f.ValueName}";

    private static FlagDefinition? Find(string name)
    {
        foreach (var f in Flags)
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        return null;
    }

    private static CommandLineResult Fail(RunOptions options, string error) => new(options, error);

    private static string Quote(string s) => "\"" + s + "\"";

    private static string NonEmpty(string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new FormatException("expected a name") : v;

    private static int Integer(string v, int min, int max = int.MaxValue)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            var digits = v.StartsWith('-') || v.StartsWith('+') ? v[1..] : v;
            throw new FormatException(digits.Length > 0 && digits.All(char.IsAsciiDigit)
                ? $"out of range, expected an integer from {Show(min)} to {Show(max)}"
                : "expected an integer");
        }
        if (n < min || n > max)
        {
            throw new FormatException(max == int.MaxValue
                ? $"expected an integer of at least {Show(min)}"
                : $"expected an integer from {Show(min)} to {Show(max)}");
        }
        return n;
    }

    private static string Show(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static double NonNegative(string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < 0)
        {
            throw new FormatException("expected a number of seconds, 0 or more");
        }
        return d;
    }

    private static double Share(string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d >= 0 && d <= 1))
        {
            throw new FormatException("expected a number from 0 to 1");
        }
        return d;
    }

    private static Ads.AdOutcome AdOutcomeOf(string v) =>
        Ads.AdSettings.ParseOutcome(v) ?? throw new FormatException("expected finished, skipped, failed, none-ready or none");

    private static ScreenSize Size(string v)
    {
        var parts = v.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            return new ScreenSize(w, h);
        }
        throw new FormatException("expected a size such as 1280x720, each side from 1 to 16384");
    }
}
