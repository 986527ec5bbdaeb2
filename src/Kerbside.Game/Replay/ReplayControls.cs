using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Replay;

/// <summary>
/// The viewer's controls of a replay that plays: speed, pause, camera, a timeline to drag and
/// an end button, with the time and view they stand at. They show only while a replay plays.
/// The window steps the replay by what they say; the live pointer and keys reach them through
/// <see cref="Take"/>, never the run's own input, so watching cannot change what happens.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    public GameObject? panel;
    public Text? status;
    public RectTransform? timeline;
    public Image? timelineFill;
    public RectTransform? knob;
    public Image[] speedMarks = [];

    private static readonly int[] Speeds = [1, 2, 4];
    private bool dragging;
    private bool pressed;
    private Vector2 lastPointer;
    private float dragShare;
    private int? seek;
    private string shownStatus = "";

    /// <summary>Recorded frames a second of the display plays: 1, 2 or 4.</summary>
    public int Speed { get => Watching().Speed; private set => Watching().Speed = value; }

    public bool Paused { get => Watching().Paused; private set => Watching().Paused = value; }

    public ReplayView View { get => Watching().View; private set => Watching().View = value; }

    /// <summary>How the viewer watches, kept by the run: going back re-simulates in a new scene, with new controls.</summary>
    private sealed class Watch
    {
        public int Speed = 1;
        public bool Paused;
        public ReplayView View;
    }

    private static Watch Watching()
    {
        var rt = Runtime.Current;
        if (rt.GetService<Watch>() is not { } w)
        {
            w = new Watch();
            rt.SetService(w);
        }
        return w;
    }

    /// <summary>A replay watched from its panel starts at 1×, playing, from the chase camera.</summary>
    public static void StartAfresh() => Runtime.Current.SetService(new Watch());

    /// <summary>The live controls of the replay on screen, if one plays.</summary>
    public static ReplayControls? Current()
    {
        foreach (var go in ScenePaths.FindAll(nameof(ReplayControls), activeOnly: true))
        {
            return go.GetComponent<ReplayControls>();
        }
        return null;
    }

    /// <summary>The frame the viewer asked to go to, once: by the timeline, the skip keys or END.</summary>
    public int? TakeSeek()
    {
        var s = seek;
        seek = null;
        return s;
    }

    public void Speed1() => SetSpeed(1);

    public void Speed2() => SetSpeed(2);

    public void Speed4() => SetSpeed(4);

    public void TogglePause() => Paused = !Paused;

    public void NextCamera()
    {
        View = (ReplayView)(((int)View + 1) % 3);
        Camera()?.Show(View);
    }

    public void EndReplay()
    {
        if (Tape() is { } tape)
        {
            seek = tape.FrameCount;
        }
    }

    private void SetSpeed(int speed) => Speed = speed;

    /// <summary>
    /// The live devices of one displayed frame, read outside the run: keys, and the pointer on
    /// the controls (a press on the timeline drags it, elsewhere in the orbit view turns the camera).
    /// </summary>
    public void Take(InputState live)
    {
        ArgumentNullException.ThrowIfNull(live);
        if (Tape() is not { } tape)
        {
            return;
        }
        Keys(live, tape);
        var events = live.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    Move(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    Move(e.Position);
                    Release(e.Position, tape);
                    break;
            }
        }
        Refresh();
    }

    private void Keys(InputState live, RunTape tape)
    {
        if (live.GetKeyDown(Key.Space))
        {
            TogglePause();
        }
        if (live.GetKeyDown(Key.D1))
        {
            Speed1();
        }
        if (live.GetKeyDown(Key.D2))
        {
            Speed2();
        }
        if (live.GetKeyDown(Key.D4))
        {
            Speed4();
        }
        if (live.GetKeyDown(Key.C))
        {
            NextCamera();
        }
        var now = tape.SecondsAt(Math.Max(0, Player()?.Frame ?? 0));
        if (live.GetKeyDown(Key.Left))
        {
            seek = tape.FrameAt(now - 5.0);
        }
        if (live.GetKeyDown(Key.Right))
        {
            seek = tape.FrameAt(now + 5.0);
        }
        if (live.GetKeyDown(Key.Escape))
        {
            EndReplay();
        }
    }

    private void Press(Vector2 at)
    {
        pressed = true;
        lastPointer = at;
        if (timeline is not null && timeline.ContainsScreenPoint(at))
        {
            dragging = true;
            dragShare = Share(at);
        }
    }

    private void Move(Vector2 at)
    {
        if (dragging)
        {
            dragShare = Share(at);
        }
        else if (pressed && View == ReplayView.Orbit && !OverControls(at))
        {
            var d = at - lastPointer;
            Camera()?.Turn(d.X * 0.4f, d.Y * 0.3f);
        }
        lastPointer = at;
    }

    private void Release(Vector2 at, RunTape tape)
    {
        pressed = false;
        if (dragging)
        {
            dragging = false;
            seek = tape.FrameAt(dragShare * tape.Seconds);
            return;
        }
        if (Runtime.Current.FindSystem<UiSystem>()?.Raycast(at) is { } hit && hit.GetComponentInParent<Button>() is { } button
            && Under(button.transform))
        {
            button.Click();
        }
    }

    /// <summary>Only the controls' own buttons: nothing of the run under them takes a live click.</summary>
    private bool Under(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == transform)
            {
                return true;
            }
        }
        return false;
    }

    private bool OverControls(Vector2 at) =>
        panel is not null && panel.transform is RectTransform r && r.ContainsScreenPoint(at);

    private float Share(Vector2 at)
    {
        if (timeline is null)
        {
            return 0f;
        }
        var rect = timeline.rect;
        var a = timeline.LocalToScreen(new Vector2(rect.xMin, rect.yMin));
        var b = timeline.LocalToScreen(new Vector2(rect.xMax, rect.yMax));
        var width = MathF.Abs(b.X - a.X);
        return width <= 0f ? 0f : Math.Clamp((at.X - MathF.Min(a.X, b.X)) / width, 0f, 1f);
    }

    protected override void Update()
    {
        var playing = Tape() is not null;
        if (panel is not null && panel.activeSelf != playing)
        {
            panel.SetActive(playing);
        }
        if (playing)
        {
            if (Camera() is { } camera && camera.mode != View)
            {
                // A replay started again from the start comes up with a fresh camera.
                camera.Show(View);
            }
            Refresh();
        }
    }

    /// <summary>The time, speed and view shown, and where the timeline stands.</summary>
    private void Refresh()
    {
        if (Tape() is not { } tape)
        {
            return;
        }
        var total = Math.Max(tape.Seconds, 1e-6);
        var now = tape.SecondsAt(Math.Max(0, Player()?.Frame ?? 0));
        var share = dragging ? dragShare : (float)Math.Clamp(now / total, 0.0, 1.0);
        timelineFill?.fillAmount = share;
        if (knob is not null && timeline is not null)
        {
            knob.anchorMin = knob.anchorMax = new Vector2(share, 0.5f);
        }
        var state = Paused ? "PAUSED" : Speed.ToString(CultureInfo.InvariantCulture) + "x";
        var line = $"REPLAY  {Clock(dragging ? share * total : now)} / {Clock(total)}   {state}   {ViewName(View)}";
        if (status is not null && line != shownStatus)
        {
            shownStatus = line;
            status.text = line;
        }
        for (var i = 0; i < speedMarks.Length && i < Speeds.Length; i++)
        {
            speedMarks[i].enabled = Speeds[i] == Speed;
        }
    }

    private static TapePlayer? Player() => Runtime.Current.FindSystem<TapePlayer>() is { Playing: true } p ? p : null;

    private static RunTape? Tape() => Player()?.Tape;

    private static ReplayCamera? Camera()
    {
        foreach (var go in ScenePaths.FindAll(nameof(ReplayCamera), activeOnly: true))
        {
            return go.GetComponent<ReplayCamera>();
        }
        return null;
    }

    private static string ViewName(ReplayView v) => v switch
    {
        ReplayView.TopDown => "TOP-DOWN",
        ReplayView.Orbit => "ORBIT (DRAG)",
        _ => "CHASE",
    };

    private static string Clock(double seconds)
    {
        var s = Math.Max(0, seconds);
        return ((int)(s / 60)).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00.0", CultureInfo.InvariantCulture);
    }
}
