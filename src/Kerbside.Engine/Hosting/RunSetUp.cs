using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// What a run of the game sets up the same way in a window and headless: the script, read
/// before anything runs; the log file; the log sinks, the seed and the options service of the
/// fresh run; and the script's verdict turned into the exit code.
/// </summary>
public sealed class RunSetUp : IDisposable
{
    private readonly RunOptions options;
    private readonly FileLogSink? fileSink;
    private readonly LogCapture capture = new();

    private RunSetUp(RunOptions options, Script? script, FileLogSink? fileSink)
    {
        this.options = options;
        Script = script;
        this.fileSink = fileSink;
    }

    /// <summary>The parsed script, when the options name one.</summary>
    public Script? Script { get; }

    /// <summary>
    /// Reads the script and opens the log file of the options. Null, after one line on
    /// <paramref name="errors"/>, when either cannot be: the run ends with <see cref="HeadlessRun.ExitUsage"/>.
    /// </summary>
    public static RunSetUp? Open(RunOptions options, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(errors);
        Script? script = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                script = ScriptParser.ParseFile(scriptPath);
            }
            catch (ScriptException e)
            {
                errors.WriteLine($"kerbside: {e.Message}");
                return null;
            }
        }
        FileLogSink? fileSink = null;
        if (options.LogFile is { } logPath)
        {
            if (Directory.Exists(logPath))
            {
                errors.WriteLine($"kerbside: cannot write the log file {logPath}: it is a folder; name a file in it");
                return null;
            }
            try
            {
                fileSink = new FileLogSink(logPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"kerbside: cannot write the log file {logPath}: {e.Message}");
                return null;
            }
        }
        return new RunSetUp(options, script, fileSink);
    }

    /// <summary>Fits out a fresh run: its log sinks, its seed and the options as a service.</summary>
    public void Install(Runtime rt, bool logToConsole)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (logToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }
        if (fileSink is not null)
        {
            Log.AddSink(fileSink);
        }
        if (Script is not null)
        {
            Log.AddSink(capture);
        }
        if (options.Seed is { } seed)
        {
            Rng.Seed(seed);
        }
        rt.SetService(options);
    }

    /// <summary>The runner of the script over the run; null without a script.</summary>
    public ScriptRunner? StartScript(Runtime rt) => Script is null ? null : new ScriptRunner(Script, rt, capture);

    /// <summary>
    /// The exit code once the frames have stopped: a script that did not reach its end fails
    /// with <paramref name="unfinished"/>, and a failure goes to <paramref name="errors"/>.
    /// </summary>
    public static int Finish(ScriptRunner? runner, string unfinished, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (runner is not null && !runner.Finished)
        {
            runner.Fail(unfinished);
        }
        if (runner?.Failure is { } failure)
        {
            try
            {
                errors.WriteLine(failure);
            }
            catch (IOException)
            {
                // Standard error is full or closed: the exit code still tells.
            }
            return HeadlessRun.ExitFailed;
        }
        return HeadlessRun.ExitOk;
    }

    public void Dispose() => fileSink?.Dispose();
}
