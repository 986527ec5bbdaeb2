using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>The shown house ad: its picture, the link opened when tapped, and its close button.</summary>
public sealed class CustomAdsURL : Behaviour
{
    public string url = "";

    /// <summary>Opens the link in the system browser, then closes the display.</summary>
    public void OpenURL()
    {
        AdsGameLinks.OpenLink(url);
        Close();
    }

    public void Close() => Destroy(gameObject);
}
