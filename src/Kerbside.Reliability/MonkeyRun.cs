/*
 * Builds a Monkey from the seed and the event count, runs it with the caller's options and turns
 * its report into one verdict line and an exit code.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Reliability;

/// <summary>The executable's <c>--monkey SEED</c>: the events go to standard output as a script, the verdict to standard error.</summary>
public static class MonkeyRun
{
    public const int DefaultEvents = 2000;

    public static int Execute(int seed, RunOptions options, TextWriter? output = null, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        output ??= Console.Out;
        errors ??= Console.Error;
        // Null means --events was not given; a count that was given is parsed with a minimum of 1.
        var events = options.Get<MonkeyOptions>().Events ?? DefaultEvents;
        var report = new Monkey(seed, events).Run(options, output);
        if (report.Passed)
        {
            errors.WriteLine($"kerbside: monkey seed {seed}: {events} events, {report.Frames} frames, no fault");
            return HeadlessRun.ExitOk;
        }
        errors.WriteLine($"kerbside: monkey seed {seed}: {report.Fault} (the printed lines replay it as a script)");
        return HeadlessRun.ExitFailed;
    }
}
