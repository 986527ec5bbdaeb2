namespace Kerbside.Game.Ads;

/// <summary>One house ad: the advertised game's picture, its store page and its weight in the draw.</summary>
public sealed class CustomAdsData
{
    public CustomAdsPicture? gameSourceImage;

    public string urlGameLink = "";

    public int priorityToShow = 100;
}
