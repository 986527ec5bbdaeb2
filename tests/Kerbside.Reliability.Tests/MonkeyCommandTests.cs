/*
 * Checks how the monkey's flags are parsed and where a run writes its results. Both tests parse
 * through the same flag set, and the second hands the parsed options to MonkeyRun with string
 * writers in place of the console streams.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Reliability.Tests;

/// <summary>The executable's --monkey and --events.</summary>
[Collection("run")]
public sealed class MonkeyCommandTests
{
    /// <summary>
    /// The game's flags and the monkey's go into one CommandLine, so that clashes between them,
    /// such as --monkey with --script, can be tested.
    /// </summary>
    private static CommandLine Flags()
    {
        var commandLine = Game.GameEntry.AddFlags(new CommandLine());
        MonkeyOptions.AddFlags(commandLine);
        return commandLine;
    }

    [Theory]
    [InlineData(new[] { "--events", "10" }, "--events needs --monkey SEED")]
    [InlineData(new[] { "--monkey", "1", "--script", "a.txt" }, "--monkey plays the game by itself")]
    [InlineData(new[] { "--monkey", "x" }, "--monkey SEED: expected an integer")]
    [InlineData(new[] { "--monkey", "1", "--events", "0" }, "--events N: expected an integer of at least 1")]
    public void MisusedFlagsAreOneLine(string[] args, string message)
    {
        var parsed = Flags().Parse(args);

        Assert.False(parsed.Ok);
        Assert.StartsWith(message, parsed.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEventsGoToStandardOutputAsAScriptAndTheVerdictToStandardError()
    {
        var parsed = Flags().Parse(["--monkey", "9", "--events", "50"]);
        Assert.True(parsed.Ok, parsed.Error);
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = MonkeyRun.Execute(9, parsed.Options, output, errors);

        Assert.Equal(0, code);
        var script = ScriptParser.Parse(output.ToString(), "monkey-9.txt");
        // A lower bound, because an event may take more than one script command.
        Assert.True(script.Commands.Count >= 50);
        Assert.StartsWith("kerbside: monkey seed 9: 50 events", errors.ToString(), StringComparison.Ordinal);
    }
}
