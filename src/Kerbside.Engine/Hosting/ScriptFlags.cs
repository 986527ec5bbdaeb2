using System.Text;

namespace Kerbside.Engine.Hosting;

/// <summary>What a script's first line asks of the run: flags of its own, and whether it wants a fresh data folder.</summary>
public sealed record ScriptFlagsResult(RunOptions Options, bool FreshData, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>
/// A script may declare on its first line the flags it needs, so that it runs plainly
/// (<c>kerbside --headless --script FILE</c>): <c>#! --level 0 --fresh-data</c>. A declared
/// flag applies only where the command line left that option unset. Only flags that choose
/// what is played may be declared; <c>--fresh-data</c> asks for an empty data folder of the
/// run's own, so a script never changes the player's saved game unless the command line names
/// <c>--data-dir</c>.
/// </summary>
public static class ScriptFlags
{
    public const string Marker = "#!";

    public const string FreshData = "--fresh-data";

    /// <summary>The flags a script may declare.</summary>
    public static readonly IReadOnlyList<string> Allowed =
        ["--level", "--group", "--autoplay", "--seed", "--size", "--ad-fill", "--ad-delay", "--ad-outcome", "--frames", "--seconds"];

    /// <summary>The options with the script's declared flags filled in; an error line names the script's first line.</summary>
    public static ScriptFlagsResult Apply(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Script is not { } path || FirstLine(path) is not { } line || !line.StartsWith(Marker, StringComparison.Ordinal))
        {
            return new ScriptFlagsResult(options, false, null);
        }
        List<string> args;
        try
        {
            args = Split(line[Marker.Length..]);
        }
        catch (FormatException e)
        {
            return Fail(options, $"{path}:1: {e.Message}");
        }
        var fresh = args.Remove(FreshData);
        foreach (var a in args)
        {
            if (a.StartsWith("--", StringComparison.Ordinal) && !Allowed.Contains(a.Split('=')[0], StringComparer.Ordinal))
            {
                return Fail(options, $"{path}:1: a script cannot declare {a.Split('=')[0]} (it may declare {string.Join(", ", Allowed)} and {FreshData})");
            }
        }
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            return Fail(options, $"{path}:1: {parsed.Error}");
        }
        var d = parsed.Options;
        var merged = options with
        {
            Level = options.Level ?? (options.Autoplay is null ? d.Level : null),
            Group = options.Group ?? d.Group,
            Autoplay = options.Autoplay ?? (options.Level is null ? d.Autoplay : null),
            Seed = options.Seed ?? d.Seed,
            Size = options.Size ?? d.Size,
            AdFillRate = options.AdFillRate ?? d.AdFillRate,
            AdLoadDelay = options.AdLoadDelay ?? d.AdLoadDelay,
            AdOutcome = options.AdOutcome ?? d.AdOutcome,
            Frames = options.Frames ?? (options.Seconds is null ? d.Frames : null),
            Seconds = options.Seconds ?? (options.Frames is null ? d.Seconds : null),
        };
        return new ScriptFlagsResult(merged, fresh && options.DataDir is null, null);
    }

    private static ScriptFlagsResult Fail(RunOptions options, string error) => new(options, false, error);

    private static string? FirstLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return reader.ReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The script's own reading reports a missing or unreadable file.
            return null;
        }
    }

    /// <summary>Words separated by spaces; a value with spaces is in double quotes.</summary>
    private static List<string> Split(string text)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var c in text)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    any = false;
                }
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }
        if (quoted)
        {
            throw new FormatException("a quote is not closed");
        }
        if (any)
        {
            words.Add(word.ToString());
        }
        return words;
    }
}
