/*
 * Turns the command line into one run of the game and returns its exit code. Main gathers the
 * flags and their rules, parses them, then tries the modes in a fixed order: help, generation,
 * monkey, replay, and last an ordinary headless or window run. The first mode that applies
 * returns, except a windowed replay, which leaves its tape in GameEntry.PendingReplay and goes on
 * to the window. On the way the options are replaced by those the script declares, then by those
 * of the replay, so each step must read the latest.
 */
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Reliability;

namespace Kerbside.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var commandLine = GameEntry.AddFlags(WindowFlags.AddTo(new CommandLine()));
        MonkeyOptions.AddFlags(commandLine);
        // The monkey plays headless: a window's screenshot would never be taken.
        commandLine.AddRule(o => o.Get<MonkeyOptions>().Seed is not null && o.Get<WindowFlags>().Screenshot is not null
            ? CommandLineResult.Fail(o, MonkeyOptions.Alone)
            : CommandLineResult.Fine(o));
        var parsed = commandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"kerbside: {parsed.Error}");
            return HeadlessRun.ExitUsage;
        }
        var options = parsed.Options;
        if (options.Help)
        {
            Console.Out.Write(commandLine.Usage());
            return HeadlessRun.ExitOk;
        }
        // Comes before ScriptFlags.Apply, so generation gets the options just as parsed and a
        // failure there cannot stop it.
        if (options.Get<Game.Generation.GenerateOptions>().Seed is not null)
        {
            return Game.Generation.GenerateCommand.Run(options, Console.Out, Console.Error);
        }
        GameEntry.ExternalGenerator = GeneratorProcess.Run;
        var declared = ScriptFlags.Apply(commandLine, options);
        if (!declared.Ok)
        {
            Console.Error.WriteLine($"kerbside: {declared.Error}");
            return HeadlessRun.ExitUsage;
        }
        options = declared.Options;
        if (options.Get<MonkeyOptions>().Seed is { } seed)
        {
            // Checked gives null when the data passes, and only then does ?? evaluate the run; a
            // problem returns ExitUsage without starting it.
            return Checked(options) ?? MonkeyRun.Execute(seed, options);
        }
        if (options.Get<Game.Replay.ReplayOptions>().File is not null)
        {
            if (Game.Replay.ReplayCommand.Open(options, Console.Error) is not { } replay)
            {
                return HeadlessRun.ExitUsage;
            }
            options = replay.Options;
            if (options.Headless)
            {
                return Checked(options) ?? Game.Replay.ReplayCommand.RunHeadless(replay.Tape, options, GameEntry.Register, Console.Out, Console.Error);
            }
            GameEntry.PendingReplay = replay.Tape;
        }
        // Read from declared because a replay may have replaced options by now. Monkey and
        // headless replay runs have already returned, so they create no folder.
        var fresh = declared.FreshData ? Directory.CreateTempSubdirectory("kerbside-fresh-") : null;
        try
        {
            if (fresh is not null)
            {
                options = options with { DataDir = fresh.FullName };
            }
            if (options.Headless)
            {
                return Checked(options) ?? new HeadlessRun(options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(options));
            }
            // The data files are read and checked on a worker while the window opens.
            var windowed = options;
            // WindowRun waits for this task's result only once the window is open, and starts the
            // host after that.
            var checking = Task.Run(() => GameEntry.Check(windowed));
            return new WindowRun(options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(options), checking);
        }
        finally
        {
            // Execute has disposed its host, window and set-up by the time it returns, so the
            // folder is deleted after they are done with it.
            if (fresh is not null)
            {
                RemoveFreshFolder(fresh);
            }
        }
    }

    /// <summary>The usage exit code after one line when the data files do not pass their check; null when they do.</summary>
    private static int? Checked(RunOptions options)
    {
        if (GameEntry.Check(options) is not { } problem)
        {
            return null;
        }
        Console.Error.WriteLine($"kerbside: {problem}");
        return HeadlessRun.ExitUsage;
    }

    /// <summary>
    /// Called from Main's finally, where an escaping exception would replace the run's exit code;
    /// I/O and access failures are therefore swallowed.
    /// </summary>
    private static void RemoveFreshFolder(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open (some systems refuse then): the temp folder stays behind.
        }
    }
}
