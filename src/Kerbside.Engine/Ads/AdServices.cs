using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Where the game finds its outside ad and analytics services: one a host registered as a
/// run service (a real network's adapter), else our local version.
/// </summary>
public static class AdServices
{
    public static ICachingAdNetwork CachingNetwork =>
        Runtime.Current.GetService<ICachingAdNetwork>() ?? Runtime.Current.GetSystem<LocalAdNetwork>();

    public static IVideoAdService VideoAds =>
        Runtime.Current.GetService<IVideoAdService>() ?? Runtime.Current.GetSystem<LocalVideoAdService>();
}
