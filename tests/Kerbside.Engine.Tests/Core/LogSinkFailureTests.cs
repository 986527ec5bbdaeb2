/*
 * Puts log sinks on outputs that refuse every write and checks that logging still returns, that
 * the failure is reported once where another output works, and that the code around it carries on.
 * The failing outputs are a writer that throws and the Linux device /dev/full. The tests go from
 * single sinks through callbacks that log while a queue is drained up to a whole headless run.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

/// <summary>A log that cannot be written (a full disk, a closed pipe) must never end the game.</summary>
[Collection("run")]
public sealed class LogSinkFailureTests
{
    /// <summary>
    /// Throws from the char overload as well as the string ones, so the failure occurs whichever of
    /// them a sink calls.
    /// </summary>
    private sealed class FullWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void Write(string? value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// Linux only, because /dev/full is a device there that can be opened but answers writes with a
    /// no-space error.
    /// </summary>
    [LinuxFact]
    public void A_full_log_file_drops_its_lines_says_so_once_on_the_other_sink_and_never_throws()
    {
        using var host = Host.Start();
        var capture = new LogCapture();
        var file = new FileLogSink("/dev/full");
        Log.AddSink(file);
        Log.AddSink(capture);
        // 200 rounds of two calls give 400 entries. The other sink must receive them all, plus a
        // single complaint about the file.
        for (var i = 0; i < 200; i++)
        {
            Log.Line("line " + i);
            Log.Error("broken " + i);
        }
        // Closing the sink is part of the test, as that must not throw either.
        file.Dispose();
        Assert.Equal(1, capture.CountOf("log: the log file /dev/full cannot be written"));
        Assert.Equal(400, capture.Entries.Count(e => e.Line.StartsWith("line ", StringComparison.Ordinal) || e.Line.StartsWith("broken ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_full_standard_output_drops_plain_lines_and_standard_error_says_so_once()
    {
        using var host = Host.Start();
        var errors = new StringWriter();
        Log.AddSink(new ConsoleLogSink(new FullWriter(), errors));
        Log.Line("Player is In");
        Log.Line("Player is Out");
        Log.Warning("page missing");
        // Both plain lines fail, but only the first failure is reported. With the warning, which
        // goes to the error stream anyway, that makes two lines.
        var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("error: log: standard output cannot be written (No space left on device)", lines[0], StringComparison.Ordinal);
        Assert.Equal("warning: page missing", lines[1]);
    }

    [Fact]
    public void With_both_console_streams_full_logging_still_returns()
    {
        using var host = Host.Start();
        Log.AddSink(new ConsoleLogSink(new FullWriter(), new FullWriter()));
        // There is nothing to assert: an exception from any of these calls would fail the test.
        // Here even the report about standard output has nowhere to go.
        Log.Line("one");
        Log.Error("two");
        Log.Warning("three");
    }

    [Fact]
    public void A_handler_that_logs_into_a_full_console_runs_to_its_end_and_so_do_the_next_ones()
    {
        using var host = Host.Start();
        Log.AddSink(new ConsoleLogSink(new FullWriter(), new FullWriter()));
        var queue = new PostedCallbacks("ad network");
        var done = new List<string>();
        queue.Post("loaded", () =>
        {
            Log.Line("ad loaded");
            // Added after the log call, so the entry proves that logging returned and the handler
            // reached its end.
            done.Add("loaded");
        });
        // Fails between two good handlers; closed must still run in the same Drain.
        queue.Post("failed", () => throw new InvalidOperationException("handler fault"));
        queue.Post("closed", () =>
        {
            Log.Error("ad closed");
            done.Add("closed");
        });
        queue.Drain();
        Assert.Equal(["loaded", "closed"], done);
    }

    [LinuxFact]
    public void A_headless_run_logging_to_a_full_disk_ends_normally()
    {
        var errors = new StringWriter();
        var code = new HeadlessRun(new RunOptions { Headless = true, LogFile = "/dev/full", Frames = 5 }) { Errors = errors, LogToConsole = false }
            .Execute(rt => rt.Scenes.Register("Start", b => b.Step(() => Log.Line("ready"))), "Start");
        // Five frames with an unwritable log file must still give the normal exit code.
        Assert.Equal(HeadlessRun.ExitOk, code);
    }
}
