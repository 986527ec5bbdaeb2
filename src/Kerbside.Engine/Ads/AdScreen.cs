using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>
/// The full-screen ad layer of a run: at most one ad at a time, above every scene and kept
/// across scene switches. It applies the forced outcome of the settings; the display that
/// draws the current ad and routes its buttons reads it from here.
/// </summary>
public sealed class AdScreen : IEngineSystem
{
    public int Order => SystemOrder.AdLayer;

    public static AdScreen Instance => Runtime.Current.GetSystem<AdScreen>();

    private AdPresentation? current;

    /// <summary>The ad on screen, or null; an ad leaves the layer the moment it ends.</summary>
    public AdPresentation? Current => current is { IsOpen: true } ? current : null;

    public bool IsShowing => Current is not null;

    /// <summary>Ads shown in this run so far, for diagnostics and tests.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Raised when an ad appears (the display builds its widgets).</summary>
    public event Action<AdPresentation>? Presented;

    /// <summary>Puts the ad on screen; false when another ad is showing.</summary>
    internal bool TryPresent(AdPresentation ad)
    {
        if (IsShowing)
        {
            return false;
        }
        ad.ShownAt = Runtime.Current.Time.RealTime;
        current = ad;
        ShownCount++;
        Presented?.Invoke(ad);
        AdDisplay.Ensure().Refresh();
        return true;
    }

    /// <summary>While an ad shows, the game under it hears no keys; the ad's own widgets take the pointer.</summary>
    void IEngineSystem.AfterInput()
    {
        if (IsShowing)
        {
            Runtime.Current.Input.ReleaseAll();
        }
    }

    void IEngineSystem.AfterRoutines()
    {
        var ad = Current;
        if (ad is null)
        {
            current = null;
            return;
        }
        switch (AdSettings.Current().Outcome)
        {
            case AdOutcome.Finished when ad.ReachedEnd:
                ad.End(AdEnding.Completed);
                break;
            case AdOutcome.Skipped when !ad.ReachedEnd:
                ad.End(AdEnding.Skipped);
                break;
        }
    }
}
