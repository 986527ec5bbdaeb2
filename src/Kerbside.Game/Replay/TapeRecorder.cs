using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// Records the level run in progress onto a <see cref="RunTape"/>: each frame's length, the
/// input's action values at each settle where they change (the one point where every source
/// enters), the buttons a pointer clicked and focus changes, a fingerprint of the world every
/// second and the driven car's path for the ghost.
/// It stops once the outcome panel shows (or drops the tape when the level is left before).
/// Nothing is allocated per frame while it records.
/// </summary>
public sealed class TapeRecorder : IEngineSystem, IInputTap
{
    public int Order => SystemOrder.InputFeeds;

    /// <summary>Frames between two fingerprints of the world.</summary>
    public const int CheckEvery = 60;

    private RunTape? tape;
    private UIHandler? hud;
    private int frame = -1;
    private int settle;
    private int armedAtFrame;
    private InputAction[] actions = [];
    private float[] lastValues = [];
    private bool[] lastPressed = [];
    private bool focused = true;
    private readonly Action<Button> onClick;

    private readonly Action<DraggedValue, float> onDrag;
    private readonly List<(DraggedValue Widget, string Path)> dragPaths = new(4);

    public TapeRecorder()
    {
        onClick = Clicked;
        onDrag = Dragged;
    }

    public bool Recording => tape is not null;

    /// <summary>The tape of the last run that reached its outcome panel; null before one has.</summary>
    public RunTape? Finished { get; private set; }

    /// <summary>Raised once with a tape that reached its outcome panel.</summary>
    public event Action<RunTape>? Done;

    /// <summary>
    /// Starts a tape for the level whose scene has just come up: the run's random numbers are
    /// drawn from a seed of its own from here on, so the replay can draw the same ones.
    /// </summary>
    public void Begin(int level, string group, string content, float seconds)
    {
        var seed = Rng.Range(1, int.MaxValue);
        Rng.Seed(seed);
        tape = new RunTape
        {
            Level = level,
            Group = group,
            Content = content,
            Seed = seed,
            Carry = Runtime.Current.Time.CarriedStepTime,
        };
        tape.Reserve(seconds);
        Finished = null;
        hud = null;
        frame = -1;
        settle = 0;
        actions = [.. InputAction.All];
        lastValues = new float[actions.Length];
        lastPressed = new bool[actions.Length];
        foreach (var a in actions)
        {
            tape.Inputs.Add(a.Name);
        }
        posedCar = null;
        posedCars.Clear();
        focused = true;
        armedAtFrame = Runtime.Current.Time.FrameCount;
        Runtime.Current.Input.Tap = this;
        Button.Clicked = onClick;
        DraggedValue.PointerSet = onDrag;
        dragPaths.Clear();
    }

    /// <summary>Drops the tape in progress.</summary>
    public void Stop()
    {
        tape = null;
        if (Runtime.HasCurrent && Runtime.Current.Input.Tap == this)
        {
            Runtime.Current.Input.Tap = null;
        }
        if (Button.Clicked == onClick)
        {
            Button.Clicked = null;
        }
        if (DraggedValue.PointerSet == onDrag)
        {
            DraggedValue.PointerSet = null;
        }
    }

    public void AfterInput()
    {
        if (tape is null || Runtime.Current.Time.FrameCount == armedAtFrame)
        {
            return;
        }
        var rt = Runtime.Current;
        frame = FrameOfTape();
        tape.AddFrame(rt.Time.RealDelta);
        if (frame == 0)
        {
            // The HUD has applied the saved control scheme by now.
            tape.Settings = new TapeSettings(DrivingSettings.AutoReverse, DrivingSettings.KeySteerSensitivity,
                DrivingSettings.WheelSteerSensitivity, TouchControls.Mode == TouchControlMode.SteeringWheel);
            hud = UIHandler.instance;
        }
        if (rt.Input.Focused != focused)
        {
            focused = rt.Input.Focused;
            tape.Focus.Add(new FrameFocus(frame, focused));
        }
    }

    public void Settled(InputState input, bool step)
    {
        if (tape is null || frame < 0)
        {
            return;
        }
        if (InputAction.Count != actions.Length)
        {
            // A module first used mid-run declares its actions then (a walker's, the first time one walks).
            Grow();
        }
        for (var i = 0; i < actions.Length; i++)
        {
            var v = input.GetAction(actions[i]);
            var p = input.GetActionDown(actions[i]);
            if (BitConverter.SingleToInt32Bits(v) != BitConverter.SingleToInt32Bits(lastValues[i]) || p != lastPressed[i])
            {
                tape.Changes.Add(new InputChange(settle, i, v, p));
                lastValues[i] = v;
                lastPressed[i] = p;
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
            // The level was left before its outcome: nothing to keep.
            Stop();
            return;
        }
        if (tape.StartFrame < 0 && hud.IsCounting)
        {
            tape.StartFrame = frame;
            startedAt = Runtime.Current.Time.GameTime;
            posedAt = double.NegativeInfinity;
        }
        if (tape.StartFrame >= 0)
        {
            Pose();
        }
        if (frame % CheckEvery == 0)
        {
            tape.Checks.Add(new FrameCheck(frame, WorldState.Fingerprint()));
        }
        if (TapePlayer.PanelShows(hud))
        {
            if (tape.Checks[^1].Frame != frame)
            {
                tape.Checks.Add(new FrameCheck(frame, WorldState.Fingerprint()));
            }
            tape.Outcome = TapePlayer.OutcomeOf(hud);
            foreach (var t in posedCars)
            {
                tape.GhostCars.Add(PathOf(t));
            }
            var done = tape;
            Stop();
            Finished = done;
            Done?.Invoke(done);
        }
    }

    private void Grow()
    {
        var all = InputAction.All;
        for (var i = actions.Length; i < all.Count; i++)
        {
            tape!.Inputs.Add(all[i].Name);
        }
        actions = [.. all];
        Array.Resize(ref lastValues, actions.Length);
        Array.Resize(ref lastPressed, actions.Length);
    }

    /// <summary>Seconds of game time between two poses of the ghost's path, while the car moves.</summary>
    public const double PoseEvery = 0.25;

    /// <summary>A standing car is posed this often (the ghost glides between poses).</summary>
    public const double StandingPoseEvery = 2.0;

    private double startedAt;
    private double posedAt;
    private CollisionHandler? posedCar;
    private int posedIndex;
    private readonly List<Transform> posedCars = new(8);

    private void Pose()
    {
        var now = Runtime.Current.Time.GameTime;
        if (now - posedAt < PoseEvery - 1e-6 || CollisionHandler._instance is not { } car || !EngineObject.IsAlive(car)
            || car.GetComponent<CarController>() is not { enabled: true })
        {
            return;
        }
        if (car != posedCar)
        {
            // Named by their paths once the run is over: a path is made of strings.
            posedCar = car;
            posedIndex = posedCars.IndexOf(car.transform);
            if (posedIndex < 0)
            {
                posedIndex = posedCars.Count;
                posedCars.Add(car.transform);
            }
        }
        var p = car.transform.position;
        var heading = Mathf.HeadingOf(car.transform.forward);
        var poses = tape!.Poses;
        if (poses.Count > 0 && poses[^1].Car == posedIndex && now - posedAt < StandingPoseEvery - 1e-6
            && MathF.Abs(poses[^1].X - p.X) < 0.02f && MathF.Abs(poses[^1].Z - p.Z) < 0.02f && MathF.Abs(Mathf.DeltaAngle(poses[^1].Heading, heading)) < 0.5f)
        {
            return;
        }
        posedAt = now;
        poses.Add(new GhostPose((float)(now - startedAt), p.X, p.Z, heading, posedIndex));
    }

    private void Clicked(Button button)
    {
        // By the frame count, not by this system's turn: the widget router may click before it.
        if (tape is not null && FrameOfTape() >= 0)
        {
            tape.Clicks.Add(new FrameClick(FrameOfTape(), PathOf(button.transform)));
        }
    }

    private void Dragged(DraggedValue widget, float value)
    {
        if (tape is null || FrameOfTape() < 0)
        {
            return;
        }
        // A drag sets a value every frame it moves: each widget's path is made once.
        string? path = null;
        foreach (var (w, p) in dragPaths)
        {
            if (w == widget)
            {
                path = p;
            }
        }
        if (path is null)
        {
            path = PathOf(widget.transform);
            dragPaths.Add((widget, path));
        }
        tape.Drags.Add(new FrameDrag(FrameOfTape(), value, path));
    }

    private int FrameOfTape() => Runtime.Current.Time.FrameCount - armedAtFrame - 1;

    /// <summary>The object names from the scene root down to the button.</summary>
    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.parent)
        {
            names.Add(x.gameObject.name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
