using System.Text;

namespace Kerbside.Engine.Hosting;

/// <summary>One flag of the command line: its name, the name of its value (null for a switch), its help and what it sets.</summary>
public sealed record FlagDefinition(string Name, string? ValueName, string Help, Func<RunOptions, string, RunOptions> Apply)
{
    /// <summary>Who added the flag; the help lists the flags under it.</summary>
    public string Owner { get; init; } = "";

    /// <summary>
    /// Whether options already hold this flag's choice. A flag that can tell may be declared on
    /// a script's first line, which fills it in only where the command line left it unset.
    /// </summary>
    public Func<RunOptions, bool>? IsSet { get; init; }

    /// <summary>Flags that make the same choice another way: a script's declaration gives way to them too.</summary>
    public IReadOnlyList<string> Rivals { get; init; } = [];
}

/// <summary>The outcome of parsing: the options, or one line saying what is wrong.</summary>
public sealed record CommandLineResult(RunOptions Options, string? Error)
{
    public bool Ok => Error is null;

    public static CommandLineResult Fine(RunOptions options) => new(options, null);

    public static CommandLineResult Fail(RunOptions options, string error) => new(options, error);
}

/// <summary>
/// Parses the executable's arguments against one table of flags. The engine puts its own flags
/// in every table; each module that wants flags adds its rows and the rules that check how its
/// flags go together, so a new flag touches only the module that reads it.
/// </summary>
public sealed class CommandLine
{
    public const string EngineOwner = "engine";

    private readonly List<FlagDefinition> flags = [];
    private readonly List<Func<RunOptions, CommandLineResult>> rules = [];

    public CommandLine() => EngineFlags.AddTo(this);

    /// <summary>Every flag, in the order the help lists them.</summary>
    public IReadOnlyList<FlagDefinition> Flags => flags;

    /// <summary>Adds a module's flags under its name.</summary>
    public CommandLine Add(string owner, params FlagDefinition[] definitions)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(owner);
        foreach (var d in definitions)
        {
            if (Find(d.Name) is { } taken)
            {
                throw new InvalidOperationException($"the flag {d.Name} of {owner} is already added by {taken.Owner}");
            }
            flags.Add(d with { Owner = owner });
        }
        return this;
    }

    /// <summary>
    /// Adds a rule that runs once every flag is read, in the order rules were added: it may
    /// refuse a combination (one line) or fill in what one flag implies for another.
    /// </summary>
    public CommandLine AddRule(Func<RunOptions, CommandLineResult> rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        rules.Add(rule);
        return this;
    }

    public FlagDefinition? Find(string name) => flags.Find(f => f.Name == name);

    public CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var read = Read(args, out var given);
        if (read is not null)
        {
            return CommandLineResult.Fail(new RunOptions(), read);
        }
        var options = new RunOptions();
        foreach (var (flag, value) in given)
        {
            options = flag.Apply(options, value);
        }
        return Check(options);
    }

    /// <summary>Runs the rules over options made from flags.</summary>
    public CommandLineResult Check(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var rule in rules)
        {
            var r = rule(options);
            if (!r.Ok)
            {
                return r;
            }
            options = r.Options;
        }
        return CommandLineResult.Fine(options);
    }

    /// <summary>The help text: a usage line, then one line per flag under the name of who added it.</summary>
    public string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: kerbside [flags]");
        var width = flags.Max(f => Left(f).Length);
        foreach (var owner in flags.Select(f => f.Owner).Distinct())
        {
            sb.AppendLine().Append(owner).AppendLine(":");
            foreach (var f in flags.Where(f => f.Owner == owner))
            {
                sb.Append("  ").Append(Left(f).PadRight(width + 2)).AppendLine(f.Help);
            }
        }
        return sb.ToString();
    }

    /// <summary>The flags with their values as given, or the one line that says what is wrong with them.</summary>
    internal string? Read(IReadOnlyList<string> args, out List<(FlagDefinition Flag, string Value)> given)
    {
        ArgumentNullException.ThrowIfNull(args);
        given = [];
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
                return $"{what} (see --help)";
            }
            if (!seen.Add(flag.Name))
            {
                return $"{flag.Name} is given twice";
            }
            string value;
            if (flag.ValueName is null)
            {
                if (inlineValue is not null)
                {
                    return $"{flag.Name} takes no value";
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
                return $"{flag.Name} needs a value: {flag.Name} {flag.ValueName}";
            }
            if (Malformed(flag, value) is { } error)
            {
                return error;
            }
            given.Add((flag, value));
        }
        return null;
    }

    /// <summary>The line that says what is wrong with a flag's value, or null when it reads.</summary>
    private static string? Malformed(FlagDefinition flag, string value)
    {
        try
        {
            _ = flag.Apply(new RunOptions(), value);
            return null;
        }
        catch (FormatException e)
        {
            return $"{flag.Name} {flag.ValueName}: {e.Message}, got {Quote(value)}";
        }
    }

    private static string Left(FlagDefinition f) => f.ValueName is null ? f.Name : $"{f.Name} {f.ValueName}";

    private static string Quote(string s) => "\"" + s + "\"";
}
