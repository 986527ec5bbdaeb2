using Kerbside.Game.Level;
using Kerbside.Game.Replay;

namespace Kerbside.Game.Tests.Replay;

/// <summary>
/// The autopilot's run of every level, recorded and played back from its saved text in a
/// fresh run, ends in the same world bit for bit: every body's place and rotation, the damage,
/// the clocks and the outcome. At two frame rates, since frames of another length step the
/// world differently and the tape must carry that.
/// </summary>
[Collection("run")]
public class DeterminismTests
{
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        for (var i = 0; i < LevelLibrary.Sections.Count; i++)
        {
            data.Add(i, 60);
            data.Add(i, 40);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_of_the_autopilots_run_ends_in_the_same_world(int level, int fps)
    {
        var (tape, recorded) = ReplayRun.Record(level, fps);
        var saved = RunTapeText.Read(RunTapeText.Write(tape));
        var (verdict, replayed) = ReplayRun.Play(saved);
        Assert.Equal("", verdict);
        Assert.Equal(recorded, replayed);
        Assert.NotEqual(TapeResult.None, tape.Outcome.Result);
    }

    [Fact]
    public void A_replay_in_the_same_run_after_the_level_ends_in_the_same_world()
    {
        // No ads: the one after the level would cover the replay's first frames and take their input.
        using var host = ReplayRun.Start(LaunchOptions.Start(new Engine.Hosting.RunOptions(), 7, autoplay: true).With(new Engine.Ads.AdOptions { FillRate = 0 }));
        var recorder = host.Runtime.GetSystem<TapeRecorder>();
        Assert.True(host.StepUntil(() => recorder.Finished is not null, 90 * 60));
        var tape = recorder.Finished!;
        var recorded = Untimed(WorldState.Describe());
        host.Step(200);

        host.Runtime.SetService(new PendingReplay { Tape = tape });
        Kerbside.Game.Core.MissionManager.Instance!.SelectedLevel = tape.Level;
        Kerbside.Engine.Core.SceneManager.LoadScene(Kerbside.Game.Scenes.GameplayScene.Name);
        var player = host.Runtime.GetSystem<TapePlayer>();
        host.Step();
        host.Clock = player;
        host.Input = player;
        Assert.True(host.StepUntil(() => player.Verdict is not null, tape.FrameCount + 10));
        Assert.Equal("", player.Verdict);
        Assert.Equal(recorded, Untimed(WorldState.Describe()));
    }

    // The run's clock has moved on since the recording began; everything else must match.
    private static string Untimed(string state) =>
        string.Join('\n', state.Split('\n').Where(l => !l.StartsWith("game time", StringComparison.Ordinal)));

    [Fact]
    public void A_tape_that_was_tampered_with_says_where_the_replay_went_its_own_way()
    {
        var (tape, _) = ReplayRun.Record(0, 60);
        var text = RunTapeText.Write(tape);
        // The car sets off at half throttle.
        var (verdict, _) = ReplayRun.Play(RunTapeText.Read(ReplayRun.HalfThrottle(text)));
        Assert.Matches(@"^diverged at \d+\.\d\d s \(frame \d+\): the world no longer matches the recording \(", verdict);
    }

    [Fact]
    public void A_gear_bar_dragged_by_the_pointer_is_replayed()
    {
        var pointer = new Kerbside.Game.Tests.FrontEnd.PointerInput();
        RunTape tape;
        string recorded;
        using (var host = ReplayRun.Start(LaunchOptions.Start(new Engine.Hosting.RunOptions { Headless = true }, 0, autoplay: true)))
        {
            host.Input = pointer;
            var recorder = host.Runtime.GetSystem<TapeRecorder>();
            Assert.True(host.StepUntil(() => CollisionHandler._instance is { } c && Kerbside.Engine.Core.EngineObject.IsAlive(c)
                && c.GetComponent<Kerbside.Engine.Vehicles.CarController>() is { enabled: true }, 60 * 30));
            // Once the get-in fade has gone.
            host.Step(100);
            // Down the bar into reverse, under the autopilot's throttle.
            var at = host.Runtime.GetService<Kerbside.Engine.Hosting.IWidgetDriver>()!.PointerTarget("gearSlider");
            pointer.Add(Kerbside.Engine.Core.InputEventKind.PointerDown, at with { Y = at.Y - 60f });
            host.Step();
            pointer.Add(Kerbside.Engine.Core.InputEventKind.PointerMove, at with { Y = at.Y + 140f });
            host.Step();
            // In reverse until the autopilot's throttle, held at a standstill, shifts back to drive.
            Assert.Equal(1, CollisionHandler._instance!.GetComponent<Kerbside.Engine.Vehicles.CarController>()!.gear);
            pointer.Add(Kerbside.Engine.Core.InputEventKind.PointerUp, at with { Y = at.Y + 140f });
            Assert.True(host.StepUntil(() => recorder.Finished is not null, 60 * 90));
            tape = recorder.Finished!;
            recorded = WorldState.Describe();
        }
        Assert.NotEmpty(tape.Drags);
        var (verdict, replayed) = ReplayRun.Play(RunTapeText.Read(RunTapeText.Write(tape)));
        Assert.Equal("", verdict);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void An_action_first_declared_mid_run_is_recorded_and_replayed()
    {
        RunTape tape;
        Kerbside.Engine.Core.InputAction late;
        using (var host = ReplayRun.Start(LaunchOptions.Start(new Engine.Hosting.RunOptions { Headless = true }, 0, autoplay: true)))
        {
            var recorder = host.Runtime.GetSystem<TapeRecorder>();
            host.Step(10);
            // A module used for the first time in a process declares its actions then.
            late = Kerbside.Engine.Core.InputAction.Declare("DeclaredMidRun" + Guid.NewGuid().ToString("N"));
            host.Runtime.Input.SetVirtual(late, 0.75f);
            Assert.True(host.StepUntil(() => recorder.Finished is not null, 60 * 90));
            tape = recorder.Finished!;
        }
        var column = tape.Inputs.IndexOf(late.Name);
        Assert.Contains(tape.Changes, c => c.Input == column && c.Value == 0.75f);

        var saved = RunTapeText.Read(RunTapeText.Write(tape));
        using var replay = ReplayRun.Start(LaunchOptions.Start(new Engine.Hosting.RunOptions { Headless = true }, saved.Level, group: saved.Group),
            rt => rt.SetService(new PendingReplay { Tape = saved }));
        var player = replay.Runtime.GetSystem<TapePlayer>();
        replay.Clock = player;
        replay.Input = player;
        replay.Step(30);
        Assert.Equal(0.75f, replay.Runtime.Input.GetAction(late));
    }
}
