using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// Plays a <see cref="RunTape"/> back into a level scene that has just come up: it gives each
/// frame its recorded length (as the run's clock), puts the recorded action values in at every
/// settle of the input, clicks the recorded buttons where a pointer did and holds the recorded
/// focus. It compares the world with the recording's
/// fingerprints as it goes; <see cref="Verdict"/> says whether the run came out as recorded,
/// or where it went its own way.
/// </summary>
public sealed class TapePlayer : IEngineSystem, IInputTap, IInputSource, IFrameClock
{
    public int Order => SystemOrder.InputFeeds;

    private RunTape? tape;
    private UIHandler? hud;
    private int frame = -1;
    private int settle;
    private int armedAtFrame;
    private InputAction[] actions = [];
    private float[] values = [];
    private bool[] pressed = [];
    private int runIndex;
    private int runUsed;
    private int controlAt;
    private int clickAt;
    private int focusAt;
    private int checkAt;
    private int dragAt;
    private int clockFrame;
    private bool focused = true;
    private double startRealTime;
    private TapeSettings saved;

    /// <summary>The tape being played, while it plays.</summary>
    public RunTape? Tape => tape;

    /// <summary>The tape played last (still there once it has ended).</summary>
    public RunTape? LastTape { get; private set; }

    public bool Playing => tape is not null;

    /// <summary>The frame of the tape the run is at (-1 before the first).</summary>
    public int Frame => frame;

    /// <summary>Null while the replay runs; then "" when it came out as recorded, or the line that says where it diverged.</summary>
    public string? Verdict { get; private set; }

    /// <summary>Raised once when the replay has ended, with its verdict.</summary>
    public event Action<string>? Ended;

    /// <summary>
    /// The level on screen is a replay (playing, or ended on its panel): nothing in it pays,
    /// saves or counts, and it shows no ads.
    /// </summary>
    public static bool IsReplaying => Runtime.HasCurrent && Runtime.Current.FindSystem<TapePlayer>() is { } p
        && (p.Playing || (p.played is not null && p.played == UIHandler.instance));

    private UIHandler? played;

    /// <summary>The outcome panel of the HUD is up.</summary>
    public static bool PanelShows(UIHandler hud) =>
        (hud.isGameComplete && hud.Complete is { activeSelf: true }) || (hud.isGameFail && hud.Fail is { activeSelf: true });

    public static TapeOutcome OutcomeOf(UIHandler hud) => new(
        hud.isGameComplete ? TapeResult.Completed : hud.isGameFail ? TapeResult.Failed : TapeResult.None,
        hud.LastFailReason, hud.Stars, hud.Hits, hud.UsedSeconds, UIHandler.RemainingTime);

    /// <summary>
    /// Arms the tape for the level scene that has just come up; its first frame is the run's
    /// next one. The settings the tape was driven with hold until the replay ends.
    /// </summary>
    public void Begin(RunTape replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        tape = replay;
        LastTape = replay;
        Verdict = null;
        hud = null;
        played = null;
        frame = -1;
        settle = 0;
        runIndex = runUsed = controlAt = clickAt = focusAt = checkAt = dragAt = 0;
        // Actions are known by name: their slots may differ from the recording's process, and
        // one its module has not declared yet is declared now, to be the same one when it does.
        actions = replay.Inputs.Select(InputAction.Declare).ToArray();
        values = new float[actions.Length];
        pressed = new bool[actions.Length];
        clockFrame = 0;
        focused = true;
        armedAtFrame = Runtime.Current.Time.FrameCount;
        Rng.Seed(replay.Seed);
        Runtime.Current.Time.CarryStepTime(replay.Carry);
        Runtime.Current.Input.Tap = this;
        saved = new TapeSettings(DrivingSettings.AutoReverse, DrivingSettings.KeySteerSensitivity,
            DrivingSettings.WheelSteerSensitivity, TouchControls.Mode == TouchControlMode.SteeringWheel);
    }

    /// <summary>The length the next frame will take, without taking it.</summary>
    public double PeekFrameDelta()
    {
        var at = clockFrame;
        var d = NextFrameDelta();
        clockFrame = at;
        return d;
    }

    /// <summary>The length of the tape's next frame; a frame rate's own once the tape has run out.</summary>
    public double NextFrameDelta()
    {
        if (tape is null)
        {
            return 1.0 / 60.0;
        }
        var frames = tape.Frames;
        var i = 0;
        var left = clockFrame;
        while (i < frames.Count && left >= frames[i].Count)
        {
            left -= frames[i].Count;
            i++;
        }
        clockFrame++;
        return i < frames.Count ? frames[i].Delta : frames[^1].Delta;
    }

    /// <summary>Length of the tape's frame <paramref name="index"/>, walking forward from the last one asked for.</summary>
    private double DeltaOf(int index)
    {
        var frames = tape!.Frames;
        while (runIndex < frames.Count && index - runUsed >= frames[runIndex].Count)
        {
            runUsed += frames[runIndex].Count;
            runIndex++;
        }
        return runIndex < frames.Count ? frames[runIndex].Delta : double.NaN;
    }

    public void Poll(InputState state)
    {
        if (tape is null || Runtime.Current.Time.FrameCount == armedAtFrame)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(state);
        var next = Runtime.Current.Time.FrameCount - armedAtFrame - 1;
        if (next == 0)
        {
            var s = tape.Settings;
            DrivingSettings.AutoReverse = s.AutoReverse;
            DrivingSettings.KeySteerSensitivity = s.KeySteer;
            DrivingSettings.WheelSteerSensitivity = s.WheelSteer;
            ControlScheme.Apply(s.SteeringWheel);
        }
        while (focusAt < tape.Focus.Count && tape.Focus[focusAt].Frame == next)
        {
            focused = tape.Focus[focusAt].Focused;
            focusAt++;
        }
        // Held every frame: the window's own focus does not reach a replay.
        state.SetFocused(focused);
    }

    public void AfterInput()
    {
        if (tape is null || Runtime.Current.Time.FrameCount == armedAtFrame)
        {
            return;
        }
        var rt = Runtime.Current;
        frame = rt.Time.FrameCount - armedAtFrame - 1;
        if (frame == 0)
        {
            hud = UIHandler.instance;
            played = hud;
            startRealTime = rt.Time.RealTime - rt.Time.RealDelta;
        }
        var expected = DeltaOf(frame);
        if (double.IsNaN(expected))
        {
            End($"the recording ends at frame {frame} but the level has not been decided");
            return;
        }
        if (!expected.Equals(rt.Time.RealDelta))
        {
            End($"frame {frame} ran for {rt.Time.RealDelta.ToString("R", CultureInfo.InvariantCulture)} s, the recording for {expected.ToString("R", CultureInfo.InvariantCulture)} s");
            return;
        }
        while (clickAt < tape.Clicks.Count && tape.Clicks[clickAt].Frame == frame)
        {
            var path = tape.Clicks[clickAt++].Path;
            if (Find(path) is not { } button || !button.Click())
            {
                End($"{At()}: the button {path} could not be clicked");
                return;
            }
        }
        while (dragAt < tape.Drags.Count && tape.Drags[dragAt].Frame == frame)
        {
            var drag = tape.Drags[dragAt++];
            if (FindWidget<DraggedValue>(drag.Path) is not { } widget || !widget.IsInteractable())
            {
                End($"{At()}: the control {drag.Path} could not be moved");
                return;
            }
            widget.SetValue(drag.Value);
        }
    }

    public void Settled(InputState input, bool step)
    {
        if (tape is null || frame < 0)
        {
            return;
        }
        var changes = tape.Changes;
        while (controlAt < changes.Count && changes[controlAt].Settle <= settle)
        {
            var c = changes[controlAt++];
            values[c.Input] = c.Value;
            pressed[c.Input] = c.Pressed;
        }
        for (var i = 0; i < actions.Length; i++)
        {
            if (actions[i] is { } action)
            {
                input.Substitute(action, values[i], pressed[i]);
            }
        }
        settle++;
    }

    public void EndOfFrame()
    {
        if (tape is null || frame < 0)
        {
            return;
        }
        if (hud is null || hud != UIHandler.instance || !EngineObject.IsAlive(hud))
        {
            End($"{At()}: the level was left");
            return;
        }
        while (checkAt < tape.Checks.Count && tape.Checks[checkAt].Frame == frame)
        {
            if (tape.Checks[checkAt++].Hash != WorldState.Fingerprint())
            {
                End($"{At()}: the world no longer matches the recording ({Where()})");
                return;
            }
        }
        if (!PanelShows(hud))
        {
            return;
        }
        var got = OutcomeOf(hud);
        var want = tape.Outcome;
        if (got.Result != want.Result || got.Reason != want.Reason || got.Stars != want.Stars || got.Hits != want.Hits
            || !got.UsedSeconds.Equals(want.UsedSeconds) || !got.Remaining.Equals(want.Remaining))
        {
            End($"{At()}: the level {got} with {UIHandler.TimeFormat(got.Remaining)} left, the recording {want} with {UIHandler.TimeFormat(want.Remaining)} left");
            return;
        }
        End("");
    }

    /// <summary>Stops the replay where it is (the verdict says it was cut short) and gives the settings back.</summary>
    public void Stop() => End($"stopped at frame {frame}, where the viewer left it");

    private void End(string verdict)
    {
        if (tape is null)
        {
            return;
        }
        tape = null;
        Verdict = verdict;
        Log.Line(verdict.Length > 0 ? "replay: " + verdict : "replay ended as recorded");
        if (Runtime.Current.Input.Tap == this)
        {
            Runtime.Current.Input.Tap = null;
        }
        DrivingSettings.AutoReverse = saved.AutoReverse;
        DrivingSettings.KeySteerSensitivity = saved.KeySteer;
        DrivingSettings.WheelSteerSensitivity = saved.WheelSteer;
        ControlScheme.Apply(saved.SteeringWheel);
        Ended?.Invoke(verdict);
    }

    private string At() =>
        $"diverged at {(Runtime.Current.Time.RealTime - startRealTime).ToString("0.00", CultureInfo.InvariantCulture)} s (frame {frame})";

    private static string Where()
    {
        var car = CollisionHandler._instance;
        if (car is null || !EngineObject.IsAlive(car))
        {
            return "no car driven";
        }
        var p = car.transform.position;
        return $"{car.name} at {p.X.ToString("0.00", CultureInfo.InvariantCulture)}, {p.Z.ToString("0.00", CultureInfo.InvariantCulture)}, damage {car.damagAmount}";
    }

    private static Button? Find(string path) => FindWidget<Button>(path);

    private static T? FindWidget<T>(string path)
        where T : class
    {
        foreach (var go in ScenePaths.FindAll(path, activeOnly: true))
        {
            if (TapeRecorder.PathOf(go.transform) == path && go.GetComponent<T>() is { } w)
            {
                return w;
            }
        }
        return null;
    }
}
