using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// One level run as it was played, from the frame its scene came up to the frame its outcome
/// panel showed: what a replay needs to play it again exactly. Frames keep their real length
/// (a routine's game-time wait and the countdown follow frames, not physics steps); the
/// input's action values are kept as they were settled (once a frame and before each physics
/// step), and only where they change.
/// </summary>
public sealed class RunTape
{
    public const int FormatVersion = 1;

    /// <summary>Real seconds of a frame are kept in these ticks where they fall on them (every common frame rate does).</summary>
    public const double TicksPerSecond = 600.0;

    public int Level { get; set; }

    public string Group { get; set; } = "";

    /// <summary>The fingerprint of the level's data: a run of another version of the level cannot be replayed.</summary>
    public string Content { get; set; } = "";

    public int Seed { get; set; }

    public TapeSettings Settings { get; set; }

    /// <summary>Scaled time carried towards the next physics step when the run began.</summary>
    public double Carry { get; set; }

    /// <summary>The frame in which the countdown began (the briefing's start), or -1.</summary>
    public int StartFrame { get; set; } = -1;

    public TapeOutcome Outcome { get; set; }

    /// <summary>Frame lengths as runs of equal ones.</summary>
    public List<FrameRun> Frames { get; } = new(256);

    /// <summary>The actions the changes name, by their place here: the names of the run's actions, in their order.</summary>
    public List<string> Inputs { get; } = new(32);

    /// <summary>Action values where they changed, by the settle (counted from the run's start) that changed them.</summary>
    public List<InputChange> Changes { get; } = new(1024);

    public List<FrameClick> Clicks { get; } = new(32);

    public List<FrameFocus> Focus { get; } = new(8);

    /// <summary>Values a pointer gave sliders and bars (the gear bar) in a frame.</summary>
    public List<FrameDrag> Drags { get; } = new(64);

    public List<FrameCheck> Checks { get; } = new(64);

    /// <summary>Where the driven car was, a few times a second of the countdown: the ghost's path.</summary>
    public List<GhostPose> Poses { get; } = new(64);

    /// <summary>The cars the ghost drives, by their paths of object names; a pose names one by its place here.</summary>
    public List<string> GhostCars { get; } = new(4);

    /// <summary>How many frames the run lasted.</summary>
    public int FrameCount
    {
        get
        {
            var n = 0;
            foreach (var r in Frames)
            {
                n += r.Count;
            }
            return n;
        }
    }

    /// <summary>Real seconds the run lasted.</summary>
    public double Seconds
    {
        get
        {
            var s = 0.0;
            foreach (var r in Frames)
            {
                s += r.Delta * r.Count;
            }
            return s;
        }
    }

    /// <summary>
    /// Makes room for a run of about <paramref name="seconds"/>, so that recording it never
    /// grows a list mid-drive (a change a physics step, a frame length a frame at most).
    /// </summary>
    public void Reserve(float seconds)
    {
        var s = (int)Math.Clamp(seconds, 10f, 3600f);
        // Sticks and the autopilot move a few actions a little at every step.
        Changes.Capacity = Math.Max(Changes.Capacity, (s * 200) + 64);
        Frames.Capacity = Math.Max(Frames.Capacity, (s * 120) + 64);
        Checks.Capacity = Math.Max(Checks.Capacity, (s * 3) + 16);
        Poses.Capacity = Math.Max(Poses.Capacity, (s * 6) + 16);
        Drags.Capacity = Math.Max(Drags.Capacity, (s * 10) + 16);
    }

    /// <summary>Real seconds from the start of the run to the start of frame <paramref name="frame"/>.</summary>
    public double SecondsAt(int frame)
    {
        var s = 0.0;
        foreach (var r in Frames)
        {
            var n = Math.Min(r.Count, frame);
            s += r.Delta * n;
            frame -= n;
            if (frame <= 0)
            {
                break;
            }
        }
        return s;
    }

    /// <summary>The frame under way <paramref name="seconds"/> into the run.</summary>
    public int FrameAt(double seconds)
    {
        var frame = 0;
        foreach (var r in Frames)
        {
            if (r.Delta <= 0 || seconds < r.Delta * r.Count)
            {
                return frame + (r.Delta <= 0 ? 0 : (int)(Math.Max(0, seconds) / r.Delta));
            }
            seconds -= r.Delta * r.Count;
            frame += r.Count;
        }
        return frame;
    }

    public void AddFrame(double delta)
    {
        if (Frames.Count > 0 && Frames[^1].Delta.Equals(delta))
        {
            Frames[^1] = Frames[^1] with { Count = Frames[^1].Count + 1 };
        }
        else
        {
            Frames.Add(new FrameRun(delta, 1));
        }
    }
}

/// <summary><paramref name="Count"/> frames of <paramref name="Delta"/> real seconds each.</summary>
public readonly record struct FrameRun(double Delta, int Count);

/// <summary>From settle <paramref name="Settle"/> on, input <paramref name="Input"/> of the tape holds <paramref name="Value"/>, pressed that frame or not.</summary>
public readonly record struct InputChange(int Settle, int Input, float Value, bool Pressed);

/// <summary>The driven car (<paramref name="Car"/> in the tape's ghost cars) stood here, <paramref name="Seconds"/> of game time after the countdown began.</summary>
public readonly record struct GhostPose(float Seconds, float X, float Z, float Heading, int Car);

/// <summary>A button a pointer clicked in a frame, by its path of object names.</summary>
public readonly record struct FrameClick(int Frame, string Path);

public readonly record struct FrameFocus(int Frame, bool Focused);

/// <summary>A pointer set the slider or bar at <paramref name="Path"/> to <paramref name="Value"/> in a frame.</summary>
public readonly record struct FrameDrag(int Frame, float Value, string Path);

/// <summary>A fingerprint of every body's place at the end of a frame, to tell where a replay went its own way.</summary>
public readonly record struct FrameCheck(int Frame, ulong Hash);

/// <summary>The player's choices that change how the cars answer the controls.</summary>
public readonly record struct TapeSettings(bool AutoReverse, float KeySteer, float WheelSteer, bool SteeringWheel);

public enum TapeResult
{
    None,
    Completed,
    Failed,
}

/// <summary>How the run ended, as the outcome panel told it.</summary>
public readonly record struct TapeOutcome(TapeResult Result, FailReason Reason, int Stars, int Hits, float UsedSeconds, float Remaining)
{
    public override string ToString() => Result switch
    {
        TapeResult.Completed => $"completed with {Stars} star{(Stars == 1 ? "" : "s")}",
        TapeResult.Failed => "failed (" + UIHandler.FailText(Reason).TrimEnd('.').ToLowerInvariant() + ")",
        _ => "undecided",
    };
}
