/*
 * Simulates an ad network inside the game. The public cache, query and show calls pick a format
 * and pass to Cache, Has and Show, which work on one SlotState per format and location. Cache only
 * sets a due time; AfterRoutines later turns it into a cached ad or a load failure. Show takes the
 * cached ad and hands it to AdScreen, which gets OnClick and OnEnd for what happens later. No
 * event is raised directly: each is posted to the shared queue that AfterRoutines drains last, so
 * loads and events depend on that method being called.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Our own caching ad network. A cache request is answered after the load delay of real
/// time (so it goes on while the game is frozen), by the fill rate; a shown ad appears on
/// the <see cref="AdScreen"/>. Events reach subscribers when the engine drains them after
/// the frame's routines, always on the main thread.
/// </summary>
public sealed class LocalAdNetwork : ICachingAdNetwork, IEngineSystem
{
    public int Order => SystemOrder.AdNetwork;

    /// <summary>Reward amount reported with a completed video.</summary>
    public const int RewardAmount = 1;

    private const string Name = "Tessar Network";

    private readonly PostedCallbacks events = new("ad network");
    /// <summary>
    /// Keyed by format and location, so one location can hold an interstitial and a rewarded video
    /// at the same time. State adds entries on first use, and they stay for the life of the
    /// network.
    /// </summary>
    private readonly Dictionary<(Slot, AdLocation), SlotState> slots = new();
    private readonly AdSettings settings;
    /// <summary>
    /// One stream serves both the fill rolls and the choice of creative, so with a fixed seed an
    /// extra draw anywhere shifts the results that follow.
    /// </summary>
    private readonly Random random;
    private readonly bool initialized;

    public LocalAdNetwork()
    {
        settings = AdSettings.Current();
        random = new Random(settings.Seed ?? Rng.Range(0, int.MaxValue));
        // With either value missing, requests are still accepted and wait out the load delay, then
        // fail with NotInitialized in AfterRoutines.
        initialized = !string.IsNullOrEmpty(settings.NetworkAppId) && !string.IsNullOrEmpty(settings.NetworkAppSignature);
        var status = initialized;
        // Posted instead of raised, because nobody can have subscribed while the constructor is
        // still running.
        events.Post(nameof(DidInitialize), () => DidInitialize?.Invoke(status));
    }

    private enum Slot
    {
        Interstitial,
        RewardedVideo,
        InPlay,
    }

    public event Action<bool>? DidInitialize;

    public event Action<AdLocation>? DidCacheInterstitial;

    public event Action<AdLocation, AdLoadError>? DidFailToLoadInterstitial;

    public event Action<AdLocation>? DidDisplayInterstitial;

    public event Action<AdLocation>? DidClickInterstitial;

    public event Action<AdLocation>? DidCloseInterstitial;

    public event Action<AdLocation>? DidDismissInterstitial;

    public event Action<AdLocation>? DidCacheRewardedVideo;

    public event Action<AdLocation, AdLoadError>? DidFailToLoadRewardedVideo;

    public event Action<AdLocation>? DidDisplayRewardedVideo;

    public event Action<AdLocation>? DidClickRewardedVideo;

    public event Action<AdLocation>? DidCloseRewardedVideo;

    public event Action<AdLocation>? DidDismissRewardedVideo;

    public event Action<AdLocation, int>? DidCompleteRewardedVideo;

    public event Action<AdLocation, AdClickError>? DidFailToRecordClick;

    public event Action<AdLocation>? DidCacheInPlay;

    public event Action<AdLocation, AdLoadError>? DidFailToLoadInPlay;

    public event Action<AdLocation>? WillDisplayVideo;

    /// <summary>The consent last declared, or null when none was.</summary>
    public bool? BehaviouralConsent { get; private set; }

    /// <summary>Events waiting for the main thread's next drain.</summary>
    public int PendingEvents => events.Count;

    public void SetBehaviouralConsent(bool allowed)
    {
        // Checked before the assignment, so a consent fault leaves the earlier declaration in
        // place.
        Fault(AdOperation.Consent);
        BehaviouralConsent = allowed;
    }

    public void CacheInterstitial(AdLocation location) => Cache(Slot.Interstitial, location);

    public bool HasInterstitial(AdLocation location) => Has(Slot.Interstitial, location);

    public void ShowInterstitial(AdLocation location) => Show(Slot.Interstitial, location);

    public void CacheRewardedVideo(AdLocation location) => Cache(Slot.RewardedVideo, location);

    public bool HasRewardedVideo(AdLocation location) => Has(Slot.RewardedVideo, location);

    public void ShowRewardedVideo(AdLocation location) => Show(Slot.RewardedVideo, location);

    public void CacheInPlay(AdLocation location) => Cache(Slot.InPlay, location);

    public bool HasInPlay(AdLocation location) => Has(Slot.InPlay, location);

    /// <summary>
    /// Empties the slot, so a second call gives null until another request has filled it. Unlike
    /// Show, an empty slot posts no failure event.
    /// </summary>
    public InPlayAd? GetInPlay(AdLocation location)
    {
        Fault(AdOperation.Show);
        var s = State(Slot.InPlay, location);
        if (s.Cached is not { } creative)
        {
            return null;
        }
        s.Cached = null;
        return new InPlayAd(location, creative);
    }

    /// <summary>
    /// Records when the load is due and returns; the outcome is decided in AfterRoutines. With a
    /// real time of 10 and a load delay of 2, the slot is due at 12.
    /// </summary>
    private void Cache(Slot slot, AdLocation location)
    {
        Fault(AdOperation.Cache);
        var s = State(slot, location);
        if (s.Cached is not null || s.LoadingUntil is not null)
        {
            return; // one ad per kind and place; a second request while loading changes nothing
        }
        s.LoadingUntil = Runtime.Current.Time.RealTime + settings.LoadDelay;
    }

    /// <summary>
    /// False while a load is still running as well as when nothing was requested.
    /// </summary>
    private bool Has(Slot slot, AdLocation location)
    {
        Fault(AdOperation.Query);
        return State(slot, location).Cached is not null;
    }

    private void Show(Slot slot, AdLocation location)
    {
        Fault(AdOperation.Show);
        var s = State(slot, location);
        if (s.Cached is not { } creative)
        {
            // With no ad to show, the load failure is the only event; dismissed and closed are not
            // posted.
            PostLoadFailure(slot, location, AdLoadError.NoCachedAd);
            return;
        }
        // Cleared before the screen is asked, so the ad is used up even if the show fails below,
        // and the location needs a new cache request.
        s.Cached = null;
        // In-play ads are handed out by GetInPlay and do not come through here, so whatever is not
        // a rewarded video is an interstitial.
        var format = slot == Slot.RewardedVideo ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        var duration = format == AdFormat.RewardedVideo ? settings.VideoSeconds : settings.CloseDelay;
        var ad = new AdPresentation(format, Name, location.Name, creative, duration, testMode: false, OnClick, OnEnd);
        // A configured failure is tested first, so the screen is not asked at all in that case.
        if (settings.Outcome == AdOutcome.Failed || !AdScreen.Instance.TryPresent(ad))
        {
            // A failed show still dismisses and closes, so whoever waits on the ad is never left hanging.
            PostLoadFailure(slot, location, AdLoadError.ShowFailed);
            PostEnd(format, location, completed: false);
            return;
        }
        if (format == AdFormat.RewardedVideo)
        {
            events.Post(nameof(WillDisplayVideo), () => WillDisplayVideo?.Invoke(location));
            events.Post(nameof(DidDisplayRewardedVideo), () => DidDisplayRewardedVideo?.Invoke(location));
        }
        else
        {
            events.Post(nameof(DidDisplayInterstitial), () => DidDisplayInterstitial?.Invoke(location));
        }
    }

    /// <summary>
    /// A click fault is reported as an event and not thrown, since no game call is on hand to catch
    /// it. It replaces the normal click event.
    /// </summary>
    private void OnClick(AdPresentation ad)
    {
        var location = new AdLocation(ad.Placement);
        if (settings.Faults.Contains(AdOperation.Click))
        {
            events.Post(nameof(DidFailToRecordClick), () => DidFailToRecordClick?.Invoke(location, AdClickError.TrackerUnreachable));
        }
        else if (ad.Format == AdFormat.RewardedVideo)
        {
            events.Post(nameof(DidClickRewardedVideo), () => DidClickRewardedVideo?.Invoke(location));
        }
        else
        {
            events.Post(nameof(DidClickInterstitial), () => DidClickInterstitial?.Invoke(location));
        }
    }

    /// <summary>
    /// An ending other than Completed counts as not watched, so it earns no reward event.
    /// </summary>
    private void OnEnd(AdPresentation ad, AdEnding ending) =>
        PostEnd(ad.Format, new AdLocation(ad.Placement), ending == AdEnding.Completed);

    /// <summary>
    /// Shared by real endings and failed shows. The posting order is the order promised by
    /// ICachingAdNetwork: a finished video gives completed with amount 1, dismissed, closed; a
    /// skipped one gives only the last two. For interstitials the completed flag has no effect.
    /// </summary>
    private void PostEnd(AdFormat format, AdLocation location, bool completed)
    {
        if (format == AdFormat.RewardedVideo)
        {
            if (completed)
            {
                events.Post(nameof(DidCompleteRewardedVideo), () => DidCompleteRewardedVideo?.Invoke(location, RewardAmount));
            }
            events.Post(nameof(DidDismissRewardedVideo), () => DidDismissRewardedVideo?.Invoke(location));
            events.Post(nameof(DidCloseRewardedVideo), () => DidCloseRewardedVideo?.Invoke(location));
        }
        else
        {
            events.Post(nameof(DidDismissInterstitial), () => DidDismissInterstitial?.Invoke(location));
            events.Post(nameof(DidCloseInterstitial), () => DidCloseInterstitial?.Invoke(location));
        }
    }

    /// <summary>
    /// Serves failed shows as well as failed loads; the error value tells them apart.
    /// </summary>
    private void PostLoadFailure(Slot slot, AdLocation location, AdLoadError error)
    {
        switch (slot)
        {
            case Slot.Interstitial:
                events.Post(nameof(DidFailToLoadInterstitial), () => DidFailToLoadInterstitial?.Invoke(location, error));
                break;
            case Slot.RewardedVideo:
                events.Post(nameof(DidFailToLoadRewardedVideo), () => DidFailToLoadRewardedVideo?.Invoke(location, error));
                break;
            default:
                events.Post(nameof(DidFailToLoadInPlay), () => DidFailToLoadInPlay?.Invoke(location, error));
                break;
        }
    }

    private void PostCached(Slot slot, AdLocation location)
    {
        switch (slot)
        {
            case Slot.Interstitial:
                events.Post(nameof(DidCacheInterstitial), () => DidCacheInterstitial?.Invoke(location));
                break;
            case Slot.RewardedVideo:
                events.Post(nameof(DidCacheRewardedVideo), () => DidCacheRewardedVideo?.Invoke(location));
                break;
            default:
                events.Post(nameof(DidCacheInPlay), () => DidCacheInPlay?.Invoke(location));
                break;
        }
    }

    void IEngineSystem.AfterRoutines()
    {
        var now = Runtime.Current.Time.RealTime;
        foreach (var ((slot, location), s) in slots)
        {
            // The small tolerance lets a clock that rounding left just short of the due time count
            // as due: 11.9999995 passes for 12.
            if (s.LoadingUntil is not { } due || now + 1e-6 < due)
            {
                continue;
            }
            // Cleared whatever the outcome, so a failed slot is idle again. Nothing retries by
            // itself; the game has to send a new request.
            s.LoadingUntil = null;
            if (!initialized)
            {
                PostLoadFailure(slot, location, AdLoadError.NotInitialized);
            }
            else if (settings.Outcome != AdOutcome.NoneReady && random.NextDouble() < settings.FillRate)
            {
                // Stored before the event is posted, so a handler that asks Has finds the ad.
                s.Cached = AdCreative.Pick(random);
                PostCached(slot, location);
            }
            else
            {
                PostLoadFailure(slot, location, AdLoadError.NoAdFound);
            }
        }
        // Must stay after the loop: a handler may request a new location, which adds to slots, and
        // adding to a dictionary during its enumeration makes the enumeration throw. Results
        // posted above also go out in this same pass.
        events.Drain();
    }

    /// <summary>
    /// Callers run this before touching any slot, so a simulated failure changes no state. A cache
    /// fault reads "ad network: cache failed".
    /// </summary>
    private void Fault(AdOperation op)
    {
        if (settings.Faults.Contains(op))
        {
            throw new AdSdkException($"ad network: {op.ToString().ToLowerInvariant()} failed");
        }
    }

    private SlotState State(Slot slot, AdLocation location)
    {
        if (!slots.TryGetValue((slot, location), out var s))
        {
            s = new SlotState();
            slots[(slot, location)] = s;
        }
        return s;
    }

    /// <summary>
    /// Idle when both fields are null, loading when LoadingUntil is set, ready when Cached is set.
    /// The two are not set together, because Cache refuses a slot that has either. Being a class,
    /// it can be changed through the reference State returns without writing back to the
    /// dictionary.
    /// </summary>
    private sealed class SlotState
    {
        public double? LoadingUntil;
        public AdCreative? Cached;
    }
}
