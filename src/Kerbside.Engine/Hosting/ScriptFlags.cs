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
/// what is played may be declared (those that can tell whether they are set); <c>--fresh-data</c> asks for an empty data folder of the
/// run's own, so a script never changes the player's saved game unless the command line names
/// <c>--data-dir</c>.
/// </summary>
public static class ScriptFlags
{
    public const string Marker = "#!";

    public const string FreshData = "--fresh-data";

    /// <summary>The flags of a command line that a script may declare.</summary>
    public static IReadOnlyList<string> Allowed(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        return [.. commandLine.Flags.Where(f => f.IsSet is not null).Select(f => f.Name)];
    }

    /// <summary>The options with the script's declared flags filled in; an error line names the script's first line.</summary>
    public static ScriptFlagsResult Apply(CommandLine commandLine, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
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
        var allowed = Allowed(commandLine);
        foreach (var a in args)
        {
            if (a.StartsWith("--", StringComparison.Ordinal) && !allowed.Contains(a.Split('=')[0], StringComparer.Ordinal))
            {
                return Fail(options, $"{path}:1: a script cannot declare {a.Split('=')[0]} (it may declare {string.Join(", ", allowed)} and {FreshData})");
            }
        }
        // The declaration must make sense on its own before it fills anything in.
        var parsed = commandLine.Parse(args);
        if (!parsed.Ok)
        {
            return Fail(options, $"{path}:1: {parsed.Error}");
        }
        _ = commandLine.Read(args, out var declared);
        var merged = options;
        foreach (var (flag, value) in declared)
        {
            if (!Given(commandLine, options, flag))
            {
                merged = flag.Apply(merged, value);
            }
        }
        var checkedMerge = commandLine.Check(merged);
        if (!checkedMerge.Ok)
        {
            return Fail(options, $"{path}:1: {checkedMerge.Error}");
        }
        return new ScriptFlagsResult(checkedMerge.Options, fresh && options.DataDir is null, null);
    }

    /// <summary>The command line made this flag's choice itself, or through a rival.</summary>
    private static bool Given(CommandLine commandLine, RunOptions options, FlagDefinition flag) =>
        flag.IsSet!(options) || flag.Rivals.Any(r => commandLine.Find(r)?.IsSet?.Invoke(options) == true);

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
