/*
 * Checks how ScriptFlags.Apply merges flags declared on a script's first line, after "#!", into
 * the options given by the caller. Each test writes a script into its own temporary folder,
 * applies it and inspects the returned options, the FreshData mark and the error. Values already
 * set by the caller win over declared ones.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Hosting;

public sealed class ScriptFlagsTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kerbside-flags");

    public void Dispose() => dir.Delete(recursive: true);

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
        var r = ScriptFlags.Apply(new RunOptions { Headless = true, Script = path });
        Assert.True(r.Ok, r.Error);
        Assert.Equal(3, r.Options.Level);
        Assert.Equal("Survival Mission", r.Options.Group);
        Assert.Equal(7, r.Options.Seed);
        Assert.True(r.FreshData);

        // The same script again, now with level, seed and data folder set: 5 beats the declared 3,
        // and 1 beats 7.
        var given = ScriptFlags.Apply(new RunOptions { Headless = true, Script = path, Level = 5, Seed = 1, DataDir = dir.FullName });
        Assert.Equal(5, given.Options.Level);
        Assert.Equal(1, given.Options.Seed);
        // A data folder named on the command line is used as it is.
        Assert.False(given.FreshData);
        Assert.Equal(dir.FullName, given.Options.DataDir);
    }

    [Fact]
    public void A_script_without_a_declaration_changes_nothing()
    {
        // A plain "#" is a comment even when flag-like text follows, so the very same options
        // object comes back.
        var options = new RunOptions { Headless = true, Script = Script("# only a comment --level 3") };
        var r = ScriptFlags.Apply(options);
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
        var r = ScriptFlags.Apply(new RunOptions { Headless = true, Script = path });
        Assert.False(r.Ok);
        // Compares only the start of the error, so the message may go on after the expected part.
        // A message shorter than that would make the slice throw.
        Assert.Equal(path + expected, r.Error![..(path.Length + expected.Length)]);
    }
}
