using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// Which interstitial accompanies a level load, a completed level and a failed one. The
/// completion and failure rules are fixed per level index; a list that finds no network
/// ready falls back to a house ad.
/// </summary>
public static class AdsOnMissionStatus
{
    public const string KorvoAd = "KorvoAd";
    public const string Quill = "Quill";
    public const string TS = "TS";

    private static readonly Dictionary<int, string[]> CompleteOptions = new()
    {
        [1] = [KorvoAd, Quill, TS],
        [2] = [KorvoAd, TS, KorvoAd],
        [3] = [KorvoAd, TS, Quill],
        [4] = [KorvoAd, Quill, TS],
        [5] = [KorvoAd, TS, Quill],
        [7] = [KorvoAd, TS, Quill],
        [8] = [Quill, KorvoAd, Quill],
        [9] = [KorvoAd, TS, Quill],
        [10] = [Quill, KorvoAd, TS],
        [11] = [KorvoAd, TS, Quill],
        [12] = [KorvoAd, Quill, TS],
        [13] = [KorvoAd, Quill, TS],
        [14] = [KorvoAd, TS, Quill],
        [15] = [TS, KorvoAd, Quill],
        [16] = [KorvoAd, Quill, TS],
        [17] = [TS, KorvoAd, Quill],
        [18] = [KorvoAd, Quill, TS],
        [19] = [KorvoAd, Quill, TS],
    };

    private static readonly Dictionary<int, string[]> FailOptions = new()
    {
        [1] = [TS, Quill, KorvoAd],
        [2] = [Quill, KorvoAd, TS],
        [3] = [TS, Quill, KorvoAd],
        [5] = [KorvoAd, Quill, TS],
        [6] = [TS, Quill, KorvoAd],
        [8] = [TS, Quill, KorvoAd],
        [9] = [TS, Quill, KorvoAd],
        [10] = [TS, KorvoAd, Quill],
        [13] = [Quill, TS, KorvoAd],
        [14] = [TS, KorvoAd, Quill],
        [15] = [TS, Quill, KorvoAd],
        [16] = [KorvoAd, Quill, Quill],
        [17] = [TS, Quill, KorvoAd],
        [19] = [TS, Quill, KorvoAd],
    };

    private static int loadingAdCounter;
    private static bool isSelectedAdShown;

    static AdsOnMissionStatus() => RunStatics.Register(() =>
    {
        loadingAdCounter = 0;
        isSelectedAdShown = false;
    });

    /// <summary>Level loads since the last loading-time ad.</summary>
    public static int LoadingAdCounter => loadingAdCounter;

    /// <summary>The option list of a completed level index, or null when the random order applies.</summary>
    public static IReadOnlyList<string>? CompleteOptionsFor(int levelIndex) => CompleteOptions.GetValueOrDefault(levelIndex);

    /// <summary>The option list of a failed level index, or null when the random order applies.</summary>
    public static IReadOnlyList<string>? FailOptionsFor(int levelIndex) => FailOptions.GetValueOrDefault(levelIndex);

    /// <summary>An interstitial on every second level load, or on the first one after that at which a network is ready.</summary>
    public static void LevelLoadingAd()
    {
        loadingAdCounter++;
        if (loadingAdCounter < 2)
        {
            return;
        }
        if (Korvo_MobileAds.Instance is { } korvo && korvo.isKorvoAdLoaded())
        {
            loadingAdCounter = 0;
            ShowKorvoAd();
        }
        else if (Tessar_MobileAds.Instance is { } tessar && tessar.HasTessarInterstial())
        {
            loadingAdCounter = 0;
            ShowTessarInterstial();
        }
    }

    public static void AdOnMissionComplete(int levelIndex)
    {
        if (CompleteOptions.TryGetValue(levelIndex, out var options))
        {
            CallAdWithOption(options);
        }
        else
        {
            ShowRadomAdFromAll();
        }
    }

    public static void AdOnMissionFailed(int levelIndex)
    {
        if (FailOptions.TryGetValue(levelIndex, out var options))
        {
            CallAdWithOption(options);
        }
        else
        {
            ShowRadomAdFromAll();
        }
    }

    /// <summary>Tries the options in order and stops at the first network that shows; none shows a house ad.</summary>
    public static void CallAdWithOption(IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        isSelectedAdShown = false;
        for (var i = 0; i < options.Count && !isSelectedAdShown; i++)
        {
            switch (options[i])
            {
                case KorvoAd:
                case Quill:
                    if (Korvo_MobileAds.Instance is { } korvo && korvo.isKorvoAdLoaded())
                    {
                        isSelectedAdShown = true;
                        ShowKorvoAd();
                    }
                    break;
                case TS:
                    if (Tessar_MobileAds.Instance is { } tessar && tessar.HasTessarInterstial())
                    {
                        isSelectedAdShown = true;
                        ShowTessarInterstial();
                    }
                    break;
            }
        }
        if (!isSelectedAdShown)
        {
            CustomAdsController.Instance?.ShowAd();
            isSelectedAdShown = true;
        }
    }

    /// <summary>One of three orders drawn at random (21 % network Korvo first, 79 % Tessar first); no house ad.</summary>
    public static void ShowRadomAdFromAll()
    {
        var r = Rng.Range(0, 100);
        if (r <= 20)
        {
            ShowAds_Korvo_Quill_Tessar();
        }
        else if (r <= 39)
        {
            ShowAds_Tessar_Korvo_Quill();
        }
        else
        {
            ShowAds_Quill_Tessar_Korvo();
        }
    }

    public static void ShowAds_Korvo_Quill_Tessar()
    {
        if (Korvo_MobileAds.Instance is { } korvo && korvo.isKorvoAdLoaded())
        {
            ShowKorvoAd();
        }
        else if (Tessar_MobileAds.Instance is { } tessar && tessar.HasTessarInterstial())
        {
            ShowTessarInterstial();
        }
    }

    public static void ShowAds_Tessar_Korvo_Quill() => TessarThenKorvo();

    public static void ShowAds_Quill_Tessar_Korvo() => TessarThenKorvo();

    public static void ShowKorvoAd() => Korvo_MobileAds.Instance?.ShowKorvoAd();

    public static void ShowTessarInterstial() => Tessar_MobileAds.Instance?.ShowTessarInterstitial();

    private static void TessarThenKorvo()
    {
        if (Tessar_MobileAds.Instance is { } tessar && tessar.HasTessarInterstial())
        {
            ShowTessarInterstial();
        }
        else if (Korvo_MobileAds.Instance is { } korvo && korvo.isKorvoAdLoaded())
        {
            ShowKorvoAd();
        }
    }
}
