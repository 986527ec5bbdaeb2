namespace Kerbside.Engine.Core;

/// <summary>
/// The places of the engine systems in the frame, lowest first. One order holds for every
/// point at which systems take their turn (after input, each physics step, after routines,
/// end of frame); kinds that share a number go by type name. Each place is counted from the
/// one before, so a new one slots in between without renumbering.
/// </summary>
public static class SystemOrder
{
    /// <summary>Pointer routing: the frame's pointer events reach the widgets before anything else looks at input.</summary>
    public const int Widgets = 100;

    /// <summary>Whatever takes the frame's key presses away from the rest of the game (a key being captured for rebinding).</summary>
    public const int KeyCapture = Widgets + 50;

    /// <summary>Tweens advance before the ad services look at the frame.</summary>
    public const int Tweens = Widgets + 100;

    public const int Physics = Tweens + 100;

    public const int Rendering = Physics + 100;

    public const int Audio = Rendering + 100;

    /// <summary>Input that code enters (the autopilot, a replay), after the devices and the widgets.</summary>
    public const int InputFeeds = Audio + 100;

    /// <summary>The video-ad service, then the caching ad network: each answers its requests and delivers its events.</summary>
    public const int VideoAds = InputFeeds + 100;

    public const int AdNetwork = VideoAds + 50;

    /// <summary>The analytics outbox, written at the end of the frame.</summary>
    public const int Analytics = AdNetwork + 50;

    /// <summary>
    /// The full-screen ad layer, last: while an ad shows it takes away every key and action
    /// entered this frame, whoever entered it, and it ends an ad after the services have run.
    /// </summary>
    public const int AdLayer = Analytics + 100;
}
