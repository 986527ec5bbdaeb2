using Kerbside.Engine.Hosting;
using static Kerbside.Engine.Hosting.FlagValues;

namespace Kerbside.Game.Generation;

/// <summary>
/// What <c>--generate</c> asks for: a section made from <see cref="Seed"/>, at a
/// <see cref="Difficulty"/> from 1 to 10 (null for the middle one), written to the file
/// <see cref="Out"/>. A null seed is a run that generates nothing.
/// </summary>
public sealed record GenerateOptions
{
    public int? Seed { get; init; }
    public int? Difficulty { get; init; }
    public string? Out { get; init; }

    public static void AddFlags(CommandLine commandLine) => commandLine.Add(
        "level generator",
        new("--generate", "SEED", "write one winnable generated level section, made from the integer SEED, to --out FILE and print its planned time",
            (o, v) => o.Change<GenerateOptions>(g => g with { Seed = WholeNumber(v, min: int.MinValue) })),
        new("--difficulty", "D", "the difficulty of --generate, 1 (easy) to 10 (hard); default 5",
            (o, v) => o.Change<GenerateOptions>(g => g with { Difficulty = WholeNumber(v, min: 1, max: 10) })),
        new("--out", "FILE", "the level file --generate writes",
            (o, v) => o.Change<GenerateOptions>(g => g with { Out = NonEmpty(v) })))
        .AddRule(Check);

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
