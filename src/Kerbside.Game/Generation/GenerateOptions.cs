using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Game.Generation;

/// <summary>What <c>--generate</c> asks for: a section made from a seed, at a difficulty, written to a file.</summary>
public sealed record GenerateOptions
{
    public const string Owner = "level generator";

    /// <summary>The seed of a section to generate and write to <see cref="Out"/>, or null.</summary>
    public int? Seed { get; init; }

    /// <summary>The difficulty of the generated section, 1 to 10, or null for the middle one.</summary>
    public int? Difficulty { get; init; }

    /// <summary>The file a generated section is written to, or null.</summary>
    public string? Out { get; init; }

    public static void AddFlags(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        commandLine.Add(
            Owner,
            new("--generate", "SEED", "write one winnable generated level section, made from the integer SEED, to --out FILE and print its planned time",
                (o, v) => Set(o, g => g with { Seed = WholeNumber(v, min: int.MinValue) })),
            new("--difficulty", "D", "the difficulty of --generate, 1 (easy) to 10 (hard); default 5",
                (o, v) => Set(o, g => g with { Difficulty = WholeNumber(v, min: 1, max: 10) })),
            new("--out", "FILE", "the level file --generate writes",
                (o, v) => Set(o, g => g with { Out = NonEmpty(v) })))
            .AddRule(Check);
    }

    private static RunOptions Set(RunOptions o, Func<GenerateOptions, GenerateOptions> change) => o.With(change(o.Get<GenerateOptions>()));

    private static CommandLineResult Check(RunOptions o)
    {
        var g = o.Get<GenerateOptions>();
        if (g.Seed is not null && g.Out is null)
        {
            return CommandLineResult.Fail(o, "--generate needs --out FILE");
        }
        if ((g.Difficulty is not null || g.Out is not null) && g.Seed is null)
        {
            return CommandLineResult.Fail(o, $"{(g.Out is not null ? "--out" : "--difficulty")} needs --generate SEED");
        }
        return CommandLineResult.Fine(o);
    }
}
