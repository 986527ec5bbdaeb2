namespace Kerbside.Engine.Ads;

/// <summary>How a video-ad service's ad ended, reported to the show's result callback.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}
