namespace Kerbside.Engine.Ads;

/// <summary>The caching network's third format: an icon and a name that the game draws itself.</summary>
public sealed record InPlayAd(AdLocation Location, AdCreative Creative);
