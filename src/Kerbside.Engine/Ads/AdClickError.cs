namespace Kerbside.Engine.Ads;

/// <summary>Why a click on an ad could not be recorded.</summary>
public enum AdClickError
{
    /// <summary>The network could not reach its click tracker.</summary>
    TrackerUnreachable,
}
