using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests;

/// <summary>
/// Headless runs of the real program, as <c>kerbside --headless --script</c> starts them, on a
/// fresh data folder of their own (kept across the runs of one test, removed at the end) and fed
/// by the scripts under the repository's scripts/ folder.
/// </summary>
internal sealed class ScriptedRun : IDisposable
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory("kerbside-run-").FullName;

    /// <summary>The path of a script under scripts/, found above the test's build folder.</summary>
    public static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Runs a script of scripts/ for at most <paramref name="frames"/> frames, with the flags its
    /// first line declares where the arguments leave them unset: the exit code and what the run reported as failed.
    /// </summary>
    public (int Exit, string Errors) Run(string script, int frames, int? level = null, int? seed = null)
    {
        var options = new RunOptions
        {
            Headless = true,
            Seed = seed,
            DataDir = DataDir,
            Script = Script(script),
            Frames = frames,
        }.With(new LaunchOptions { Level = level });
        // As the executable does: the script's first line may declare the flags it needs.
        var declared = ScriptFlags.Apply(GameEntry.AddFlags(new CommandLine()), options);
        Assert.True(declared.Ok, declared.Error);
        options = declared.Options;
        Assert.Null(GameEntry.Check(options));
        var errors = new StringWriter();
        var exit = new HeadlessRun(options) { Errors = errors, LogToConsole = false }
            .Execute(GameEntry.Register, GameEntry.FirstSceneFor(options));
        return (exit, errors.ToString());
    }

    public void Dispose()
    {
        // The store's pooled connection would keep the file open.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
