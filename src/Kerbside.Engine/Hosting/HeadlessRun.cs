using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// One run of the game without a window: fixed 1/60 s frames as fast as the machine allows,
/// on the screen size of the options, optionally fed by a script. Exit codes: 0 when the run
/// ends (the game quits, the frame limit is reached, or the script ends without failing);
/// 1 when a script expectation or command fails; 2 when the run cannot start (a malformed
/// script, a log file that cannot be written).
/// </summary>
public sealed class HeadlessRun(RunOptions options)
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>Where the one-line failure reports go (standard error by default).</summary>
    public TextWriter Errors { get; init; } = Console.Error;

    /// <summary>Whether log lines also go to the console (tests turn it off).</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Runs the game: <paramref name="register"/> adds its scenes and services to the fresh run, which starts in <paramref name="firstScene"/>.</summary>
    public int Execute(Action<Runtime> register, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(register);
        using var setUp = RunSetUp.Open(options, Errors);
        return setUp is null ? ExitUsage : Run(register, firstScene, setUp);
    }

    private int Run(Action<Runtime> register, string firstScene, RunSetUp setUp)
    {
        using var host = Host.Start(rt =>
        {
            setUp.Install(rt, LogToConsole);
            var size = options.Size ?? ScreenSize.Default;
            rt.Screen.Resize(size.Width, size.Height);
            register(rt);
        });
        host.Clock = new ManualClock(1.0 / RunOptions.HeadlessFrameRate);
        if (!host.Runtime.Scenes.Has(firstScene))
        {
            Errors.WriteLine($"kerbside: the game has no scene \"{firstScene}\" to start in");
            return ExitFailed;
        }
        host.Runtime.Scenes.LoadImmediately(firstScene);

        var runner = setUp.StartScript(host.Runtime);
        host.Input = runner;
        var limit = options.FrameLimit;
        var frames = 0;
        while (host.Running && (limit is null || frames < limit) && runner?.Finished != true)
        {
            host.Step();
            frames++;
        }
        var unfinished = host.Running
            ? $"the run ended at its frame limit ({limit} frames) before the script did"
            : "the game quit before the script ended";
        var exit = RunSetUp.Finish(runner, unfinished, Errors);
        return exit == ExitOk && host.Runtime.ExitCode is { } asked ? asked : exit;
    }
}
