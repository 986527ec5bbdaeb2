/*
 * Covers how command-line arguments become RunOptions, what message a bad line gives, and how
 * modules add flags and rules. Parse returns a result holding Options and, on failure, a one-line
 * Error, so most tests parse an array of arguments and look at one of the two. The last test reads
 * the README from disk and holds it against the help text, so a change to either can make it fail.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void Every_flag_lands_in_the_options()
    {
        // Mixes both ways to give a value, "--flag value" and "--flag=value". The -7 has to be
        // read as the value of --seed although it starts with a dash.
        var r = new CommandLine().Parse(["--headless", "--script", "s.txt", "--data-dir=d", "--seed", "-7", "--log", "run.log", "--seconds", "2.5", "--size", "1280x720"]);
        Assert.True(r.Ok, r.Error);
        // Comparing the whole options object also shows that no flag changed a setting other than
        // its own.
        Assert.Equal(
            new RunOptions { Headless = true, Script = "s.txt", DataDir = "d", Seed = -7, LogFile = "run.log", Seconds = 2.5, Size = new ScreenSize(1280, 720) },
            r.Options);
        // The limit comes from the seconds: 2.5 s at 60 frames a second is 150 frames. With
        // neither flag given it is null.
        Assert.Equal(150, r.Options.FrameLimit);
        Assert.Equal(10, new CommandLine().Parse(["--frames", "10"]).Options.FrameLimit);
        Assert.Null(new CommandLine().Parse([]).Options.FrameLimit);
        Assert.True(new CommandLine().Parse(["--help"]).Options.Help);
    }

    /// <summary>
    /// The first string is the expected message and the rest are the arguments. A number too big
    /// for an int is told apart from text that is no number, and -1 for --frames fits an int but
    /// falls below the minimum of 0.
    /// </summary>
    [Theory]
    [InlineData("unknown flag \"--fast\"", "--fast")]
    [InlineData("unexpected argument \"level3\"", "level3")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed N: expected an integer, got \"abc\"", "--seed", "abc")]
    [InlineData("--seed N: out of range, expected an integer from -2147483648 to 2147483647, got \"99999999999999\"", "--seed", "99999999999999")]
    [InlineData("--frames N: out of range, expected an integer from 0 to 2147483647, got \"-99999999999\"", "--frames", "-99999999999")]
    [InlineData("--frames N: expected an integer of at least 0", "--frames", "-1")]
    [InlineData("--seconds N: expected a number of seconds", "--seconds", "soon")]
    [InlineData("--size WxH: expected a size such as 1280x720, each side from 1 to 16384, got \"1280\"", "--size", "1280")]
    [InlineData("--size WxH: expected a size such as 1280x720, each side from 1 to 16384, got \"100000x100\"", "--size", "100000x100")]
    [InlineData("--size WxH: expected a size", "--size", "0x720")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--frames and --seconds cannot be used together", "--frames", "1", "--seconds", "1")]
    public void A_bad_command_line_gives_one_clear_line(string expected, params string[] args)
    {
        var r = new CommandLine().Parse(args);
        Assert.False(r.Ok);
        // Matches part of the message, so some cases leave off its ending.
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void The_help_lists_every_flag_under_who_added_it()
    {
        var commandLine = new CommandLine().Add("laps", new FlagDefinition("--laps", "N", "race N laps", (o, _) => o));
        var usage = commandLine.Usage();
        Assert.All(commandLine.Flags, f => Assert.Contains(f.Name, usage, StringComparison.Ordinal));
        // Trimming the end of each line removes padding and any carriage return, so headings can
        // be matched exactly.
        var lines = usage.Split('\n').Select(l => l.TrimEnd()).ToList();
        Assert.True(lines.IndexOf("engine:") < lines.FindIndex(l => l.Contains("--headless", StringComparison.Ordinal)));
        // The new flag must be on the line right after its own heading, not merely somewhere below
        // it.
        Assert.Equal(lines.IndexOf("laps:") + 1, lines.FindIndex(l => l.Contains("--laps N", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_module_adds_flags_and_rules_of_its_own_and_cannot_take_a_flag_already_added()
    {
        // The module keeps its value in an options entry looked up by type, so RunOptions needs no
        // field for it. The rule judges the finished options, which lets it compare flags whatever
        // their order on the line.
        var commandLine = new CommandLine()
            .Add("laps", new FlagDefinition("--laps", "N", "race N laps", (o, v) => o.With(new Laps(FlagValues.WholeNumber(v, min: 1)))))
            .AddRule(o => o.Get<Laps>().Count > 3 && o.Headless ? CommandLineResult.Fail(o, "--laps above 3 needs a window") : CommandLineResult.Fine(o));
        Assert.Equal(2, commandLine.Parse(["--laps", "2", "--headless"]).Options.Get<Laps>().Count);
        // The same CommandLine has just parsed two laps, so a count of 0 shows that nothing
        // carries over from one Parse to the next.
        Assert.Equal(0, commandLine.Parse(["--headless"]).Options.Get<Laps>().Count);
        Assert.Equal("--laps above 3 needs a window", commandLine.Parse(["--laps=4", "--headless"]).Error);
        Assert.Equal("--laps N: expected an integer of at least 1, got \"0\"", commandLine.Parse(["--laps", "0"]).Error);
        // --seed is already taken by the engine, and the clash is raised when the flag is added,
        // not later during parsing.
        Assert.Throws<InvalidOperationException>(() => commandLine.Add("other", new FlagDefinition("--seed", "N", "", (o, _) => o)));
    }

    private sealed record Laps(int Count)
    {
        /// <summary>
        /// Supplies the value seen when --laps is not given. Its count of 0 lies below the flag's
        /// minimum of 1, so it cannot be mistaken for a number the user typed.
        /// </summary>
        public Laps()
            : this(0)
        {
        }
    }

    [Fact]
    public void The_readme_and_the_help_agree_on_the_ad_outcomes_and_the_size_defaults()
    {
        var readme = File.ReadAllLines(Readme());
        // Finds the table row that opens with the flag. Single throws if there is no such row or
        // more than one, so a missing or repeated row also fails the test.
        string Row(string flag) => readme.Single(l => l.StartsWith($"| `{flag} ", StringComparison.Ordinal));
        var commandLine = new CommandLine();
        // The ad flags are not among the engine's own, so they must be added before their help can
        // be looked up.
        Kerbside.Engine.Ads.AdOptions.AddFlags(commandLine);
        string Help(string flag) => commandLine.Flags.Single(f => f.Name == flag).Help;
        foreach (var outcome in Enum.GetValues<Kerbside.Engine.Ads.AdOutcome>())
        {
            // Lower-casing is enough for one-word outcomes, but NoneReady would become
            // "noneready", so its hyphenated form is written out. Another outcome of two words
            // would need the same treatment here.
            var name = outcome == Kerbside.Engine.Ads.AdOutcome.NoneReady ? "none-ready" : outcome.ToString().ToLowerInvariant();
            Assert.Contains(name, Help("--ad-outcome"), StringComparison.Ordinal);
            Assert.Contains($"`{name}`", Row("--ad-outcome"), StringComparison.Ordinal);
        }
        foreach (var size in new[] { "1920x1080", "1280x720" })
        {
            Assert.Contains(size, Help("--size"), StringComparison.Ordinal);
            Assert.Contains(size, Row("--size"), StringComparison.Ordinal);
        }
    }

    private static string Readme()
    {
        // Climbs from the folder of the test binaries towards the root. The src folder must lie
        // beside the README, so one in a nested folder is passed over, and running out of parents
        // ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("README.md not found above " + AppContext.BaseDirectory);
    }
}
