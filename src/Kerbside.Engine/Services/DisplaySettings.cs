using Kerbside.Engine.Core;

namespace Kerbside.Engine.Services;

/// <summary>
/// How the run's window is shown, as the game asks for it: full screen or a window, and
/// whether frames wait for the display (vsync). The window layer applies each change; a change
/// it makes itself (its full-screen key) it reports here, so that the game's setting follows.
/// A run without a window keeps the request and applies nothing.
/// </summary>
public sealed class DisplaySettings
{
    private bool fullScreen;
    private bool vsync = true;

    /// <summary>The run's display settings, made on first use.</summary>
    public static DisplaySettings Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<DisplaySettings>() is { } existing)
        {
            return existing;
        }
        var made = new DisplaySettings();
        runtime.SetService(made);
        return made;
    }

    public bool FullScreen
    {
        get => fullScreen;
        set => Change(ref fullScreen, value);
    }

    public bool VSync
    {
        get => vsync;
        set => Change(ref vsync, value);
    }

    /// <summary>Counts the changes, so that the window layer sees at a glance whether it has one to apply.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after either setting changes, whoever changed it.</summary>
    public event Action<DisplaySettings>? Changed;

    private void Change(ref bool field, bool value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Version++;
        Changed?.Invoke(this);
    }
}
