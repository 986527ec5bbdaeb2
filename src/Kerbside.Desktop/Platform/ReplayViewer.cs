using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Core;
using Kerbside.Game.Replay;
using Kerbside.Game.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// The window's controls of a replay that plays: it steps as many recorded frames as the
/// display owes at the chosen speed (1×, 2×, 4×, or none while paused), re-simulates from the
/// start when the timeline is dragged back, and switches between the chase, top-down and
/// orbit cameras. It reads the devices itself: nothing of this reaches the game, so watching
/// cannot change the run.
/// </summary>
internal sealed class ReplayViewer(IInputSource devices)
{
    private const float BarMargin = 40f;
    private const float BarBottom = 52f;
    private const float BarHeight = 16f;
    private const int MostFramesADisplayFrame = 64;

    private double owed;
    private int speed = 1;
    private bool paused;
    private bool draggingBar;
    private float dragShare;
    private Vector2 lastMouse;
    private ReplayView view;

    public static TapePlayer? Playing(Host host) => host.Runtime.FindSystem<TapePlayer>() is { Playing: true } p ? p : null;

    /// <summary>One displayed frame of the replay: the controls, the recorded frames the display owes, the drawing.</summary>
    public void Frame(Host host, TapePlayer player, Action draw)
    {
        var tape = player.Tape!;
        int? seek = Controls(host, tape, player);
        var ran = 0;
        if (seek is { } target)
        {
            Seek(host, player, tape, target);
            owed = 0;
        }
        else if (!paused)
        {
            owed = Math.Min(owed + (Raylib.GetFrameTime() * speed), 0.25 * speed);
            var steps = 0;
            var at = owed;
            while (steps < MostFramesADisplayFrame && player.PeekFrameDelta() is var d && at + 1e-9 >= d)
            {
                at -= d;
                steps++;
            }
            owed = at;
            for (var i = 0; i < steps && Playing(host) is not null; i++)
            {
                host.Draw = i == steps - 1 ? draw : null;
                host.Step();
                ran++;
            }
            host.Draw = draw;
        }
        if (ran == 0)
        {
            draw();
        }
    }

    /// <summary>The replay camera placed for this drawing (between frames, when paused, too).</summary>
    public static void PlaceCamera(Host host)
    {
        foreach (var go in ScenePaths.FindAll(nameof(ReplayCamera), activeOnly: true))
        {
            go.GetComponent<ReplayCamera>()?.Place();
        }
    }

    private ReplayCamera? Camera(Host host)
    {
        foreach (var go in ScenePaths.FindAll(nameof(ReplayCamera), activeOnly: true))
        {
            return go.GetComponent<ReplayCamera>();
        }
        return null;
    }

    /// <summary>Keys and the pointer; the frame to seek to, if the viewer asked for one.</summary>
    private int? Controls(Host host, RunTape tape, TapePlayer player)
    {
        // The window's devices in their order of events, read here once a displayed frame, so
        // that a tap shorter than a frame counts, paused or not; the game gets none of them.
        var keys = new InputState();
        devices.Poll(keys);
        if (keys.GetKeyDown(Key.Space))
        {
            paused = !paused;
        }
        if (keys.GetKeyDown(Key.D1))
        {
            speed = 1;
        }
        if (keys.GetKeyDown(Key.D2))
        {
            speed = 2;
        }
        if (keys.GetKeyDown(Key.D4))
        {
            speed = 4;
        }
        var camera = Camera(host);
        if (keys.GetKeyDown(Key.C) && camera is not null)
        {
            view = (ReplayView)(((int)view + 1) % 3);
            camera.Show(view);
        }
        else if (camera is not null && camera.mode != view)
        {
            // A replay started again from the start comes up with a fresh camera.
            camera.Show(view);
        }
        var frames = tape.FrameCount;
        var now = Math.Max(0, player.Frame);
        if (keys.GetKeyDown(Key.Left))
        {
            return tape.FrameAt(tape.SecondsAt(now) - 5.0);
        }
        if (keys.GetKeyDown(Key.Right))
        {
            return tape.FrameAt(tape.SecondsAt(now) + 5.0);
        }
        if (keys.GetKeyDown(Key.Escape))
        {
            return frames;
        }
        var mouse = Raylib.GetMousePosition();
        var (x0, y0, width) = Bar();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && mouse.Y >= y0 - 12f && mouse.Y <= y0 + BarHeight + 12f && mouse.X >= x0 && mouse.X <= x0 + width)
        {
            draggingBar = true;
        }
        if (draggingBar)
        {
            dragShare = Math.Clamp((mouse.X - x0) / width, 0f, 1f);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                draggingBar = false;
                return tape.FrameAt(dragShare * tape.Seconds);
            }
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && view == ReplayView.Orbit && camera is not null)
        {
            var d = mouse - lastMouse;
            camera.Turn(d.X * 0.4f, d.Y * 0.3f);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && camera is not null)
        {
            camera.distance = Math.Clamp(camera.distance - wheel, 3f, 30f);
        }
        lastMouse = mouse;
        return null;
    }

    /// <summary>
    /// Runs the replay to <paramref name="target"/> without drawing: forward from where it is, or,
    /// backwards, from the start again (a run can only be simulated forwards).
    /// </summary>
    private static void Seek(Host host, TapePlayer player, RunTape tape, int target)
    {
        var draw = host.Draw;
        host.Draw = null;
        if (target < player.Frame)
        {
            player.Stop();
            if (host.Runtime.GetService<PendingReplay>() is not { } pending)
            {
                pending = new PendingReplay();
                host.Runtime.SetService(pending);
            }
            pending.Tape = tape;
            MissionManager.Instance?.SelectedLevel = tape.Level;
            SceneManager.LoadScene(GameplayScene.Name);
            host.Step();
        }
        while (Playing(host) is { } p && p.Frame < target - 1 && host.Running)
        {
            host.Step();
        }
        host.Draw = draw;
    }

    private static (float X, float Y, float Width) Bar()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        return (BarMargin, h - BarBottom - BarHeight, w - (2 * BarMargin));
    }

    /// <summary>The timeline and the state of the replay, over everything else.</summary>
    public void DrawOverlay(TapePlayer player)
    {
        if (player.Tape is not { } tape)
        {
            return;
        }
        var (x, y, width) = Bar();
        var total = Math.Max(tape.Seconds, 1e-6);
        var now = tape.SecondsAt(Math.Max(0, player.Frame));
        var share = draggingBar ? dragShare : (float)(now / total);
        var panel = new Color(20, 24, 32, 200);
        Raylib.DrawRectangleRounded(new Rectangle(x - 16f, y - 58f, width + 32f, BarHeight + 100f), 0.2f, 8, panel);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, BarHeight), 0.5f, 8, new Color(90, 96, 110, 255));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width * share, BarHeight), 0.5f, 8, new Color(80, 170, 255, 255));
        if (tape.StartFrame > 0)
        {
            var start = x + (width * (float)(tape.SecondsAt(tape.StartFrame) / total));
            Raylib.DrawRectangle((int)start - 1, (int)y - 4, 3, (int)BarHeight + 8, new Color(120, 230, 120, 255));
        }
        Raylib.DrawCircle((int)(x + (width * share)), (int)(y + (BarHeight / 2f)), BarHeight * 0.8f, Color.White);
        var shown = draggingBar ? share * total : now;
        var state = paused ? "PAUSED" : speed.ToString(CultureInfo.InvariantCulture) + "x";
        var head = $"REPLAY  {Clock(shown)} / {Clock(total)}   {state}   {ViewName(view)}";
        Raylib.DrawText(head, (int)x, (int)y - 46, 28, Color.White);
        const string Help = "Space pause   1 2 4 speed   C camera   Left Right 5 s   drag the bar   Esc end";
        Raylib.DrawText(Help, (int)x, (int)(y + BarHeight + 10f), 20, new Color(200, 205, 215, 255));
    }

    private static string ViewName(ReplayView v) => v switch
    {
        ReplayView.TopDown => "top-down",
        ReplayView.Orbit => "orbit (drag to turn)",
        _ => "chase",
    };

    private static string Clock(double seconds)
    {
        var s = Math.Max(0, seconds);
        return ((int)(s / 60)).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00.0", CultureInfo.InvariantCulture);
    }
}
