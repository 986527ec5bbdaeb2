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
/// Plays a replay in the window: it steps as many recorded frames as the display owes at the
/// speed the replay's controls chose (1×, 2×, 4×, or none while paused), and re-simulates
/// from the start when the timeline goes back. The live devices (and a script at the keys) are
/// read here once a displayed frame and handed to the controls; nothing of them reaches the
/// run, so watching cannot change it.
/// </summary>
internal sealed class ReplayViewer
{
    private const int MostFramesADisplayFrame = 64;

    private double owed;

    /// <summary>The window's devices, and the script when one drives the window.</summary>
    public IInputSource? Live { get; set; }

    public static TapePlayer? Playing(Host host) => host.Runtime.FindSystem<TapePlayer>() is { Playing: true } p ? p : null;

    /// <summary>One displayed frame of the replay: the controls, the recorded frames the display owes, the drawing.</summary>
    public void Frame(Host host, TapePlayer player, Action draw)
    {
        var tape = player.Tape!;
        var controls = ReplayControls.Current();
        // The devices in their order of events, so that a tap shorter than a frame counts, paused or not.
        var live = new InputState();
        Live?.Poll(live);
        controls?.Take(live);
        Wheel(host);
        var ran = 0;
        if (controls?.TakeSeek() is { } target)
        {
            Seek(host, player, tape, target);
            owed = 0;
        }
        else if (controls?.Paused != true)
        {
            var speed = controls?.Speed ?? 1;
            // A lag of the display is not made up for at once; a recorded hitch longer than that still plays once its time has passed.
            owed = Math.Min(owed + (Raylib.GetFrameTime() * speed), Math.Max(0.25 * speed, player.PeekFrameDelta()));
            // Frame by frame: recorded frames differ in length (the first is empty, a hitch is long).
            host.Draw = null;
            while (ran < MostFramesADisplayFrame && Playing(host) is not null && player.PeekFrameDelta() is var d && owed + 1e-9 >= d)
            {
                owed -= d;
                host.Step();
                ran++;
            }
            host.Draw = draw;
        }
        draw();
    }

    /// <summary>The replay camera placed for this drawing (between frames, when paused, too).</summary>
    public static void PlaceCamera(Host host)
    {
        foreach (var go in ScenePaths.FindAll(nameof(ReplayCamera), activeOnly: true))
        {
            go.GetComponent<ReplayCamera>()?.Place();
        }
    }

    /// <summary>The wheel brings the orbit camera nearer or takes it further away.</summary>
    private static void Wheel(Host host)
    {
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel == 0f)
        {
            return;
        }
        foreach (var go in ScenePaths.FindAll(nameof(ReplayCamera), activeOnly: true))
        {
            if (go.GetComponent<ReplayCamera>() is { } camera)
            {
                camera.distance = Math.Clamp(camera.distance - wheel, 3f, 30f);
            }
        }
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
            // The scene builds over a few frames before the replay takes it again.
            for (var i = 0; i < 600 && Playing(host) is null && host.Running; i++)
            {
                host.Step();
            }
        }
        while (Playing(host) is { } p && p.Frame < target - 1 && host.Running)
        {
            host.Step();
        }
        host.Draw = draw;
    }
}
