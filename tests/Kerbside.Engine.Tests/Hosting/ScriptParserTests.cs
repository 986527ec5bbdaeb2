/*
 * Checks that ScriptParser turns script text into typed commands and reports bad input as a
 * ScriptException starting with file and line. Single lines go through One and are compared with
 * whole command objects, while malformed lines are placed inside a longer script to test the
 * numbering. Includes are tested first with a reader backed by a dictionary, then with real files
 * through ParseFile.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Hosting;

public class ScriptParserTests
{
    private static ScriptCommand One(string line) => Assert.Single(ScriptParser.Parse(line).Commands);

    /// <summary>
    /// Pairs of a line and the command it must become. Some cases are less plain: the key 7 is
    /// Key.D7, a "#" inside quotes is text and not a comment, \" yields a quote, and an absent
    /// preference is stored as a null value.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Lines => new()
    {
        { "wait 1.5", new WaitSecondsCommand("script", 1, 1.5) },
        { "wait 30 frames", new WaitFramesCommand("script", 1, 30) },
        { "click AcceptBtnClicked", new ClickCommand("script", 1, "AcceptBtnClicked") },
        { "click Pause/Home   # the home button", new ClickCommand("script", 1, "Pause/Home") },
        { "click \"SelectedMission_Survival Mission\"", new ClickCommand("script", 1, "SelectedMission_Survival Mission") },
        { "key down W", new KeyCommand("script", 1, KeyStroke.Down, Key.W) },
        { "key up 7", new KeyCommand("script", 1, KeyStroke.Up, Key.D7) },
        { "key tap Escape", new KeyCommand("script", 1, KeyStroke.Tap, Key.Escape) },
        { "hold F12 2.5", new HoldCommand("script", 1, Key.F12, 2.5) },
        { "drag LevelSelection/ScrollSnapRect by -600,0 over 0.2", new DragCommand("script", 1, "LevelSelection/ScrollSnapRect", new Vector2(-600, 0), 0.2) },
        { "expect log \"mission failed\" within 5", new ExpectLogCommand("script", 1, "mission failed", 5) },
        { "expect log \"say \\\"hi\\\" # not a comment\" within 0", new ExpectLogCommand("script", 1, "say \"hi\" # not a comment", 0) },
        { "expect active Complete", new ExpectActiveCommand("script", 1, "Complete", true) },
        { "expect inactive GuideLinePanel", new ExpectActiveCommand("script", 1, "GuideLinePanel", false) },
        { "expect pref \"PrivacyPolicy\" = \"Consented\"", new ExpectPrefCommand("script", 1, "PrivacyPolicy", "Consented") },
        { "expect pref \"Controls\" absent", new ExpectPrefCommand("script", 1, "Controls", null) },
        { "expect scene \"MainMenuUI\"", new ExpectSceneCommand("script", 1, "MainMenuUI") },
        { "expect text CashText \"100\"", new ExpectTextCommand("script", 1, "CashText", "100") },
        { "expect interactable Level01", new ExpectInteractableCommand("script", 1, "Level01", true) },
        { "expect not-interactable Level02", new ExpectInteractableCommand("script", 1, "Level02", false) },
        { "screenshot shots/menu.png", new ScreenshotCommand("script", 1, "shots/menu.png") },
        { "quit", new QuitCommand("script", 1) },
        { "focus off", new FocusCommand("script", 1, false) },
        { "focus on", new FocusCommand("script", 1, true) },
    };

    /// <summary>
    /// Equality covers the file name and line number as well as the arguments, so a command type
    /// added to the list needs value equality for its case to pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_command_parses(string line, ScriptCommand expected) => Assert.Equal(expected, One(line));

    /// <summary>
    /// The second value is a fragment of the message, matched anywhere in it; the file and line
    /// prefix is checked separately for every case.
    /// </summary>
    [Theory]
    [InlineData("clik Home", "unknown command \"clik\"")]
    [InlineData("wait", "expected a number of seconds or frames at the end of the line")]
    [InlineData("wait soon", "expected a number of seconds or frames, got \"soon\"")]
    [InlineData("wait -1", "got \"-1\"")]
    [InlineData("wait 2.5 frames", "a number of frames is a whole number")]
    [InlineData("wait 1 2", "unexpected \"2\" at the end of the line")]
    [InlineData("key press W", "expected down, up or tap after key, got \"press\"")]
    [InlineData("key down Shift", "unknown key \"Shift\"")]
    [InlineData("hold W", "expected a number of seconds to hold at the end of the line")]
    [InlineData("drag Pager by 600 over 1", "expected an offset DX,DY")]
    [InlineData("drag Pager -600,0 over 1", "expected by, got \"-600,0\"")]
    [InlineData("expect log mission within 5", "expected the text of the log line in double quotes, got mission")]
    [InlineData("expect log \"x\"", "expected within at the end of the line")]
    [InlineData("expect log \"x\" within 5 s", "unexpected \"s\"")]
    [InlineData("expect visible Home", "unknown expectation \"visible\"")]
    [InlineData("expect pref \"Cash\" == \"1\"", "expected = \"VALUE\" or absent, got \"==\"")]
    [InlineData("expect scene MainMenuUI", "in double quotes")]
    [InlineData("expect text CashText", "expected the expected text in double quotes at the end of the line")]
    [InlineData("click Pause//Home", "an empty name")]
    [InlineData("click \"Home", "a text in double quotes is not closed")]
    [InlineData("click Ho\"me\"", "a double quote inside a word")]
    [InlineData("expect scene \"A\"x", "must be followed by a space")]
    [InlineData("quit now", "unexpected \"now\"")]
    [InlineData("focus lost", "expected on or off after focus, got \"lost\"")]
    public void A_malformed_line_is_refused_naming_its_line(string line, string expected)
    {
        // The tested line is the fourth: a comment, a blank line and a wait come before it.
        // Expecting 4 proves that lines yielding no command still count.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse($"# header\n\nwait 1\n{line}\nquit", "menu.txt"));
        Assert.StartsWith("menu.txt:4: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_include_runs_in_place_and_keeps_its_own_line_numbers()
    {
        var files = new Dictionary<string, string>
        {
            ["to-menu.txt"] = "click AcceptBtnClicked\ninclude wait.txt",
            ["wait.txt"] = "\nwait 2 frames",
            ["loop.txt"] = "include loop.txt",
            ["bad.txt"] = "wait\n",
        };
        // Throws KeyNotFoundException for an unknown name. For gone.txt the parser has to turn
        // that into its own "no such file" message.
        string Read(string name) => files[name];

        var script = ScriptParser.Parse("key tap Space\ninclude to-menu.txt\nquit", "main.txt", Read);
        Assert.Equal(
            [new KeyCommand("main.txt", 1, KeyStroke.Tap, Key.Space), new ClickCommand("to-menu.txt", 1, "AcceptBtnClicked"),
             new WaitFramesCommand("wait.txt", 2, 2), new QuitCommand("main.txt", 3)],
            script.Commands);

        // A file including itself must be caught, as expanding it would never end. The error names
        // the line in loop.txt that closes the circle, not the line in main.txt that began it.
        Assert.Equal("loop.txt:1: loop.txt includes itself",
            Assert.Throws<ScriptException>(() => ScriptParser.Parse("include loop.txt", "main.txt", Read)).Message);
        // A missing include is blamed on the line that asked for it, because there is no other
        // file to point at.
        Assert.Equal("main.txt:2: cannot include gone.txt: no such file",
            Assert.Throws<ScriptException>(() => ScriptParser.Parse("quit\ninclude gone.txt", "main.txt", Read)).Message);
        // A fault inside an included file is reported under that file's own name and line.
        Assert.StartsWith("bad.txt:1: ",
            Assert.Throws<ScriptException>(() => ScriptParser.Parse("include bad.txt", "main.txt", Read)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Script_files_include_from_the_working_folder_or_beside_themselves()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-script");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scripts"));
            // part.txt lies beside main.txt and not in the test's working folder, so it is found
            // only by looking in the including script's folder.
            File.WriteAllText(Path.Combine(dir.FullName, "scripts", "main.txt"), "include part.txt\nwait 1\n");
            File.WriteAllText(Path.Combine(dir.FullName, "scripts", "part.txt"), "quit\n");
            var script = ScriptParser.ParseFile(Path.Combine(dir.FullName, "scripts", "main.txt"));
            Assert.Equal(2, script.Commands.Count);
            // The include comes first in main.txt, so its quit must precede the wait.
            Assert.IsType<QuitCommand>(script.Commands[0]);

            var missing = Path.Combine(dir.FullName, "none.txt");
            // When the script itself is missing there is no line to name, so the message has the
            // path alone.
            Assert.Equal($"{missing}: no such file", Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(missing)).Message);
        }
        finally
        {
            // In a finally block so that the folder is removed even when an assertion throws.
            dir.Delete(recursive: true);
        }
    }
}
