using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Drives the frames of one run: a clock gives each frame's real duration, an input source
/// its events, and an optional draw callback renders it. Tests, the headless program and
/// the window all use this one loop.
/// </summary>
public sealed class Host : IDisposable
{
    private Host(Runtime runtime, IFrameClock clock)
    {
        Runtime = runtime;
        Clock = clock;
    }

    public Runtime Runtime { get; }

    public IFrameClock Clock { get; set; }

    public IInputSource? Input { get; set; }

    public Action? Draw { get; set; }

    /// <summary>The run goes on until the game quits.</summary>
    public bool Running => !Runtime.QuitRequested;

    /// <summary>
    /// Starts a fresh run (run-scoped statics reset), lets <paramref name="setup"/> register
    /// scenes and services, then builds <paramref name="firstScene"/> when one is named.
    /// </summary>
    public static Host Start(Action<Runtime>? setup = null, string? firstScene = null, IFrameClock? clock = null)
    {
        var rt = Runtime.StartNew();
        var host = new Host(rt, clock ?? new ManualClock());
        setup?.Invoke(rt);
        Connect(rt);
        if (firstScene is not null)
        {
            rt.Scenes.LoadImmediately(firstScene);
        }
        return host;
    }

    /// <summary>Scripts drive the widgets of a run that has the widget toolkit, unless the setup put in its own driver.</summary>
    private static void Connect(Runtime rt)
    {
        if (rt.GetService<IWidgetDriver>() is null && rt.FindSystem<UiSystem>() is not null)
        {
            rt.SetService<IWidgetDriver>(new WidgetDriver());
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && Running; i++)
        {
            Runtime.RunFrame(Clock.NextFrameDelta(), Input, Draw);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = Runtime.Time.RealTime + seconds - 1e-9;
        while (Runtime.Time.RealTime < until && Running)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames && Running; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void Dispose() => Runtime.Shutdown();
}
