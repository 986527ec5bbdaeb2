namespace Kerbside.Engine.Core;

/// <summary>The clocks of one run, advanced once per frame; every read within a frame agrees.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame the simulation accepts; a longer stall is not caught up.</summary>
    public const double MaxFrameDelta = 0.1;

    /// <summary>Most physics steps one frame may run; leftover debt is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    public const float FixedStep = 0.02f;

    private float scale = 1f;

    public float TimeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    /// <summary>The real seconds this frame was given, exactly as the host passed them.</summary>
    public double RealDelta { get; private set; }

    /// <summary>Scaled time not yet spent on fixed steps: it decides how many steps the next frame runs.</summary>
    public double CarriedStepTime => Accumulator;

    /// <summary>Sets the carried time, so that a replay steps exactly as its recording did from the same point.</summary>
    public void CarryStepTime(double seconds) => Accumulator = double.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }
        FrameCount++;
        RealDelta = realDelta;
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        var clamped = Math.Min(realDelta, MaxFrameDelta);
        var scaled = clamped * scale;
        DeltaTime = (float)scaled;
        GameTime += scaled;
        Accumulator += scaled;
    }

    /// <summary>How many fixed steps this frame runs.</summary>
    internal int TakeSteps()
    {
        var steps = (int)Math.Floor((Accumulator + 1e-9) / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            Accumulator = 0;
        }
        else
        {
            Accumulator -= steps * (double)FixedStep;
            if (Accumulator < 0)
            {
                Accumulator = 0;
            }
        }
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedStep;
}

/// <summary>The game's view of the current run's clocks.</summary>
public static class Time
{
    private static TimeState T => Runtime.Current.Time;

    /// <summary>0 freezes game time, physics and game-time waits; real time runs on.</summary>
    public static float timeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => T.InFixedStep ? TimeState.FixedStep * (T.TimeScale > 0 ? 1f : 0f) : T.DeltaTime;

    public static float unscaledDeltaTime => T.UnscaledDeltaTime;

    public static float fixedDeltaTime => TimeState.FixedStep;

    /// <summary>Game time in seconds since the run started.</summary>
    public static float time => (float)T.GameTime;

    public static double timeAsDouble => T.GameTime;

    public static float unscaledTime => (float)T.RealTime;

    public static float realtimeSinceStartup => (float)T.RealTime;

    public static double realtimeAsDouble => T.RealTime;

    public static float fixedTime => (float)T.FixedTime;

    public static int frameCount => T.FrameCount;
}

/// <summary>Where a host gets each frame's real duration.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of real time since the previous frame.</summary>
    double NextFrameDelta();
}

/// <summary>A clock that moves a fixed step per frame: headless runs and tests.</summary>
public sealed class ManualClock(double step = 1.0 / 60.0) : IFrameClock
{
    public double Step { get; set; } = step;

    public double NextFrameDelta() => Step;
}
