namespace Kerbside.Engine.Ads;

public enum AdFormat
{
    /// <summary>A full-screen card that offers its close button after a short countdown.</summary>
    Interstitial,

    /// <summary>A video with a progress bar that earns its reward when watched to the end.</summary>
    RewardedVideo,
}
