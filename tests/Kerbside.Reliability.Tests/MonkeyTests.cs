/*
 * Runs seeded random play against the game and checks that it finds no fault, that its events can
 * be replayed, and that a real fault is reported. The replay test writes the monkey's script to a
 * file, runs it headless with the same seed in a fresh folder, and compares the saved state of the
 * two folders.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Game;

namespace Kerbside.Reliability.Tests;

/// <summary>The short version of the monkey: a few seeds of random play through every scene, each of which must find no fault.</summary>
[Collection("run")]
public sealed class MonkeyTests
{
    public const int Events = 2000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomPlayFindsNoFault(int seed)
    {
        var report = new Monkey(seed, Events).Run();

        Assert.True(report.Passed, $"seed {seed}: {report.Fault}");
        // Random play gets everywhere: past the consent gate, through the menu and into levels.
        Assert.Equal(["Gameplay", "MainMenuUI", "Start"], report.Scenes.Order());
        // Strictly more lines than events, so the script must also hold lines beyond one for each
        // event.
        Assert.True(report.ScriptLines.Count > Events, "every event is a script line");
    }

    [Fact]
    public void TheEventsReplayAsAScriptToTheSameSavedState()
    {
        using var folders = new Folders();
        var monkey = new Monkey(11, 300);
        var report = monkey.Run(dataFolder: folders.Make("monkey"));
        Assert.True(report.Passed, report.Fault);
        var script = Path.Combine(folders.Root, "monkey-11.txt");
        File.WriteAllText(script, monkey.Script());
        // Makes sure the script being replayed gets past the consent gate; otherwise the
        // comparison would cover little.
        Assert.Contains("click AcceptBtnClicked", report.ScriptLines);

        var errors = new StringWriter();
        var replay = folders.Make("replay");
        // The seed matches the monkey's, and the data folder is a new one, so the saved state can
        // only come from the replay.
        var code = new HeadlessRun(new RunOptions { Headless = true, Seed = 11, DataDir = replay, Script = script }) { Errors = errors, LogToConsole = false }
            .Execute(GameEntry.Register, GameEntry.FirstScene);

        Assert.True(code == 0, errors.ToString());
        Assert.Equal(Saved(Path.Combine(folders.Root, "monkey")), Saved(replay));
    }

    [Fact]
    public void AFaultBehindAButtonFailsTheRunNamingTheEvent()
    {
        // Every page the game opens reaches an opener that breaks.
        var report = new Monkey(5, 3000).Run(setup: rt => rt.SetService<ILinkOpener>(new BrokenOpener()));

        Assert.False(report.Passed);
        Assert.Matches("^component fault after event [0-9]+: InvalidOperationException: the browser is gone$", report.Fault);
    }

    private sealed class BrokenOpener : ILinkOpener
    {
        /// <summary>
        /// The exception's type and message both appear in the fault text that the test matches.
        /// </summary>
        public void Open(Uri address) => throw new InvalidOperationException("the browser is gone");
    }

    private static string Saved(string folder)
    {
        // Opens the folder's preference file after the run and reduces it to a string, so two
        // stores can be compared by value.
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder, PreferenceFiles.FileName));
        return TortureWorkload.State(store);
    }
}

/// <summary>Temporary folders under one root, removed afterwards.</summary>
internal sealed class Folders : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("kerbside-reliability").FullName;

    public string Make(string name) => Directory.CreateDirectory(Path.Combine(Root, name)).FullName;

    public void Dispose()
    {
        // Pooled connections can keep database files open after a store is disposed, and on
        // Windows an open file would make the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Root, recursive: true);
    }
}
