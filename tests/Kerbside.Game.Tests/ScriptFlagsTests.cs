/*
 * Checks how the flags declared on a script's first line, after "#!", are merged into the options
 * from the command line. Each test writes a script with the Script helper and passes its path to
 * ScriptFlags.Apply, whose result carries the merged options, the fresh-data choice and any error.
 * A value already given wins over a declared one.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests;

public sealed class ScriptFlagsTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kerbside-flags");

    private readonly CommandLine commandLine = GameEntry.AddFlags(new CommandLine());

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Puts the line under test first, where a declaration is looked for. The file name is fixed,
    /// so a second call in one test would replace the first script.
    /// </summary>
    private string Script(string firstLine)
    {
        var path = Path.Combine(dir.FullName, "s.txt");
        File.WriteAllText(path, firstLine + "\nwait 1\n");
        return path;
    }

    [Fact]
    public void Declared_flags_fill_what_the_command_line_left_unset()
    {
        var path = Script("#! --level 3 --group \"Survival Mission\" --seed 7 --fresh-data");
        var r = ScriptFlags.Apply(commandLine, new RunOptions { Headless = true, Script = path });
        Assert.True(r.Ok, r.Error);
        Assert.Equal(3, r.Options.Get<LaunchOptions>().Level);
        Assert.Equal("Survival Mission", r.Options.Get<LaunchOptions>().Group);
        Assert.Equal(7, r.Options.Seed);
        Assert.True(r.FreshData);

        // Level 5, seed 1 and a data folder are set beforehand, so the declared level 3, seed 7
        // and fresh data must all give way.
        var given = ScriptFlags.Apply(commandLine, LaunchOptions.Start(new RunOptions { Headless = true, Script = path, Seed = 1, DataDir = dir.FullName }, 5));
        Assert.Equal(5, given.Options.Get<LaunchOptions>().Level);
        Assert.Equal(1, given.Options.Seed);
        // A data folder named on the command line is used as it is.
        Assert.False(given.FreshData);
        Assert.Equal(dir.FullName, given.Options.DataDir);
    }

    [Fact]
    public void A_declaration_gives_way_to_a_flag_that_makes_the_same_choice_another_way()
    {
        var path = Script("#! --level 0 --seconds 3 --ad-fill 0.5");
        // Autoplay 2 also chooses the level, and a frame count also sets the run's length, so the
        // declared level 0 and 3 seconds are dropped. The ad fill rate has no rival here and is
        // taken.
        var given = GameEntry.AddFlags(new CommandLine()).Parse(["--headless", "--script", path, "--autoplay", "2", "--frames", "10"]).Options;
        var r = ScriptFlags.Apply(commandLine, given);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(new LaunchOptions { Level = 2, Autoplay = 2 }, r.Options.Get<LaunchOptions>());
        Assert.Equal(10, r.Options.Frames);
        Assert.Null(r.Options.Seconds);
        Assert.Equal(0.5, r.Options.Get<Engine.Ads.AdOptions>().FillRate);
    }

    [Fact]
    public void A_script_without_a_declaration_changes_nothing()
    {
        var options = new RunOptions { Headless = true, Script = Script("# only a comment --level 3") };
        // A first line that starts with a plain "#" is a comment even when it contains a flag, and
        // the very same options object comes back.
        var r = ScriptFlags.Apply(commandLine, options);
        Assert.Same(options, r.Options);
        Assert.False(r.FreshData);
    }

    [Theory]
    [InlineData("#! --data-dir /somewhere", ":1: a script cannot declare --data-dir")]
    [InlineData("#! --log=out.log", ":1: a script cannot declare --log")]
    [InlineData("#! --level x", ":1: --level N: expected an integer, got \"x\"")]
    [InlineData("#! --group \"Story Mission", ":1: a quote is not closed")]
    public void A_bad_declaration_is_one_line_naming_the_script(string firstLine, string expected)
    {
        var path = Script(firstLine);
        var r = ScriptFlags.Apply(commandLine, new RunOptions { Headless = true, Script = path });
        Assert.False(r.Ok);
        Assert.Equal(path + expected, r.Error![..(path.Length + expected.Length)]);
    }
}
