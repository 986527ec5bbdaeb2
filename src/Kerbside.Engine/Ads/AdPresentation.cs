using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>How an ad on screen ended.</summary>
public enum AdEnding
{
    /// <summary>Closed at or after its end: watched to the end.</summary>
    Completed,

    /// <summary>Closed before its end.</summary>
    Skipped,
}

/// <summary>
/// One ad on the full-screen layer. Its clock is real time, so it runs while the game is
/// frozen. The network that showed it hears of clicks and of its end.
/// </summary>
public sealed class AdPresentation
{
    private readonly Action<AdPresentation>? onClick;
    private readonly Action<AdPresentation, AdEnding>? onEnd;

    internal AdPresentation(
        AdFormat format,
        string network,
        string placement,
        AdCreative creative,
        double duration,
        bool testMode,
        Action<AdPresentation>? onClick,
        Action<AdPresentation, AdEnding>? onEnd)
    {
        Format = format;
        Network = network;
        Placement = placement;
        Creative = creative;
        Duration = Math.Max(0.0, duration);
        TestMode = testMode;
        this.onClick = onClick;
        this.onEnd = onEnd;
    }

    public AdFormat Format { get; }

    /// <summary>The network that serves the ad, for the caption.</summary>
    public string Network { get; }

    public string Placement { get; }

    public AdCreative Creative { get; }

    /// <summary>Seconds to the end: the video's length, or the card's close countdown.</summary>
    public double Duration { get; }

    public bool TestMode { get; }

    /// <summary>Real time at which the ad appeared.</summary>
    public double ShownAt { get; internal set; } = double.NaN;

    public bool IsOpen { get; private set; } = true;

    public AdEnding? Ending { get; private set; }

    public int Clicks { get; private set; }

    /// <summary>Real-time seconds on screen so far.</summary>
    public double Elapsed => double.IsNaN(ShownAt) || !Runtime.HasCurrent ? 0.0 : Math.Max(0.0, Runtime.Current.Time.RealTime - ShownAt);

    /// <summary>Share of the way to the end, 0 to 1.</summary>
    public double Progress => Duration <= 0.0 ? 1.0 : Math.Min(1.0, Elapsed / Duration);

    /// <summary>The end has been reached: the video was watched, the card's countdown ran out.</summary>
    public bool ReachedEnd => Elapsed + 1e-6 >= Duration;

    /// <summary>Whole seconds left before the end, rounded up (the countdown shown on a card).</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0.0, Duration - Elapsed) - 1e-6);

    /// <summary>A rewarded video may be skipped at any moment; a card only once its countdown has run out.</summary>
    public bool CanClose => IsOpen && (Format == AdFormat.RewardedVideo || ReachedEnd);

    /// <summary>The tap on the ad itself.</summary>
    public void Click()
    {
        if (!IsOpen)
        {
            return;
        }
        Clicks++;
        onClick?.Invoke(this);
    }

    /// <summary>The close (or skip) button. False when the ad cannot be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        End(ReachedEnd ? AdEnding.Completed : AdEnding.Skipped);
        return true;
    }

    /// <summary>Ends the ad whether or not its close button is offered (forced outcomes).</summary>
    internal void End(AdEnding ending)
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        Ending = ending;
        onEnd?.Invoke(this, ending);
    }
}
