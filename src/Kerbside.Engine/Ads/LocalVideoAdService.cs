/*
 * Simulates a video-ad service with two fixed placements that load on a timer. Initialize gives
 * each a due time, AfterRoutines turns that into a ready ad or a later retry, and Show hands the
 * ready ad to AdScreen with a callback that schedules the next load when the ad ends. Results are
 * posted to a queue drained at the end of AfterRoutines. Before a successful Initialize nothing
 * loads and Show reports Failed.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Our own video-ad service. Once started it loads every placement by itself (after the
/// load delay of real time, by the fill rate; a failed load tries again after the retry
/// delay) and reloads a placement when its ad has closed. The default placement serves an
/// interstitial card, "rewardedVideo" a rewarded video.
/// </summary>
public sealed class LocalVideoAdService : IVideoAdService, IEngineSystem
{
    public int Order => SystemOrder.VideoAds;

    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private const string Name = "Korvo Ads";

    private readonly PostedCallbacks events = new("video ads");
    /// <summary>
    /// Identifiers match by exact case, so "RewardedVideo" is unknown.
    /// </summary>
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal)
    {
        [InterstitialPlacement] = new Placement(AdFormat.Interstitial),
        [RewardedPlacement] = new Placement(AdFormat.RewardedVideo),
    };

    private readonly AdSettings settings;
    private readonly Random random;

    public LocalVideoAdService()
    {
        settings = AdSettings.Current();
        // Offset by one from the seed LocalAdNetwork uses, so both services do not draw the same
        // sequence from one setting: seed 7 gives 8 here.
        random = new Random(settings.Seed is { } seed ? seed + 1 : Rng.Range(0, int.MaxValue));
    }

    public string DefaultPlacement => InterstitialPlacement;

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The game identifier the service was started with.</summary>
    public string GameId { get; private set; } = "";

    /// <summary>How many times a start was asked for (a second start changes nothing).</summary>
    public int InitializeCalls { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        InitializeCalls++;
        if (IsInitialized)
        {
            return;
        }
        // Returns with IsInitialized still false, so a later call with a proper identifier can
        // start the service.
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.Line("video ads: no game identifier is set, so no ads will load");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        var now = Runtime.Current.Time.RealTime;
        foreach (var p in placements.Values)
        {
            p.LoadingUntil = now + settings.LoadDelay;
        }
    }

    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placementId) =>
        IsInitialized && placements.TryGetValue(placementId, out var p) && p.Ready is not null;

    public void Show() => Show(DefaultPlacement, null);

    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        // IsReady also guards the lookup and the use of Ready below. A configured failure leaves
        // the ad in place, so the placement still reads as ready.
        if (!IsReady(placementId) || settings.Outcome == AdOutcome.Failed)
        {
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        var p = placements[placementId];
        var duration = p.Format == AdFormat.RewardedVideo ? settings.VideoSeconds : settings.CloseDelay;
        var ad = new AdPresentation(p.Format, Name, placementId, p.Ready!, duration, TestMode, null, (shown, ending) =>
        {
            // The reload is timed from the end of the ad, not from its start. Until then the
            // placement has neither an ad nor a due time, and AfterRoutines skips it.
            p.LoadingUntil = Runtime.Current.Time.RealTime + settings.LoadDelay;
            Report(resultCallback, ending == AdEnding.Completed ? ShowResult.Finished : ShowResult.Skipped);
        });
        if (!AdScreen.Instance.TryPresent(ad))
        {
            // The screen refused the ad, so it stays ready for another try and no reload is
            // needed.
            Report(resultCallback, ShowResult.Failed);
            return;
        }
        p.Ready = null;
    }

    /// <summary>
    /// Queued, so the callback does not run inside the caller's own Show call.
    /// </summary>
    private void Report(Action<ShowResult>? callback, ShowResult result)
    {
        if (callback is not null)
        {
            events.Post("result callback", () => callback(result));
        }
    }

    void IEngineSystem.AfterRoutines()
    {
        var now = Runtime.Current.Time.RealTime;
        foreach (var p in placements.Values)
        {
            // No due time means not started, ready or on show.
            if (p.LoadingUntil is not { } due || now + 1e-6 < due)
            {
                continue;
            }
            if (settings.Outcome != AdOutcome.NoneReady && random.NextDouble() < settings.FillRate)
            {
                p.LoadingUntil = null;
                p.Ready = AdCreative.Pick(random);
            }
            else
            {
                // Moves the due time on instead of clearing it, so loading repeats until an ad is
                // found: a failure at 20 with a retry delay of 5 tries again at 25.
                p.LoadingUntil = now + settings.RetryDelay;
            }
        }
        events.Drain();
    }

    private sealed class Placement(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public double? LoadingUntil { get; set; }

        public AdCreative? Ready { get; set; }
    }
}
