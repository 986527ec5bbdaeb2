/*
 * Exercises delayed and repeating calls that a component makes to its own methods by name: when
 * they fall due, how cancelling removes them, and what happens to an unknown name. Recorder
 * components write their messages into one journal list, and each test steps a host forward and
 * compares what was written.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class DelayedCallTests
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Recorders also write lifecycle messages, so only entries ending in the two callable names
    /// are kept. The list is rebuilt from the journal at each read.
    /// </summary>
    private List<string> Calls => journal.Where(j => j.EndsWith(":Ping", StringComparison.Ordinal) || j.EndsWith(":Pong", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_delayed_call_falls_due_in_game_time_and_cancel_by_name_stops_it()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        r.Invoke(nameof(Recorder.Pong), 0.5f);
        Assert.True(r.IsInvoking(nameof(Recorder.Pong)));
        r.CancelInvoke(nameof(Recorder.Pong));
        Assert.False(r.IsInvoking(nameof(Recorder.Pong)));
        Time.timeScale = 0f;
        host.StepSeconds(2);
        Assert.Empty(Calls);
        Time.timeScale = 1f;
        // The two seconds at time scale zero counted for nothing, so 0.45 s falls short of the 0.5
        // s delay and the next 0.1 s passes it.
        host.StepSeconds(0.45);
        Assert.Empty(Calls);
        host.StepSeconds(0.1);
        Assert.Equal(["r:Ping"], Calls);
    }

    [Fact]
    public void A_call_cancelled_from_inside_a_due_call_neither_runs_nor_delays_the_other_due_calls()
    {
        using var host = Host.Start();
        var o = journal.Recorded("o");
        var a = journal.Recorded("a");
        var b = journal.Recorded("b");
        var c = journal.Recorded("c");
        o.Invoke(nameof(Recorder.Pong), 5f);
        a.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.1f);
        b.Invoke(nameof(Recorder.Ping), 0.1f);
        c.Invoke(nameof(Recorder.Pong), 0.1f);
        // Runs inside a's first call, while b and c are due at the same 0.1 s and o still has 5 s
        // to wait.
        a.On["Ping"] = self =>
        {
            o.CancelInvoke();
            c.CancelInvoke(nameof(Recorder.Pong));
            self.CancelInvoke(nameof(Recorder.Ping));
        };
        Assert.True(host.StepUntil(() => journal.Contains("a:Ping"), maxFrames: 20));
        Assert.Equal(["a:Ping", "b:Ping"], Calls);
        // Six seconds pass o's delay and many of a's 0.1 s repeats, so an unchanged list shows
        // that all three cancellations held.
        host.StepSeconds(6);
        Assert.Equal(["a:Ping", "b:Ping"], Calls);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_not_thrown()
    {
        using var host = Host.Start();
        var capture = new LogCapture();
        Log.AddSink(capture);
        var r = journal.Recorded("r");
        r.Invoke("NoSuchMethod", 0f);
        host.Step();
        Assert.True(capture.Contains("NoSuchMethod"));
    }
}
