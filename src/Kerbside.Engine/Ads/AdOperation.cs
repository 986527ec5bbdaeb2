namespace Kerbside.Engine.Ads;

/// <summary>The kinds of call into the caching network that fault injection can make fail.</summary>
public enum AdOperation
{
    /// <summary>Declaring the player's consent raises.</summary>
    Consent,

    /// <summary>Cache requests raise.</summary>
    Cache,

    /// <summary>Availability queries raise.</summary>
    Query,

    /// <summary>Show requests raise.</summary>
    Show,

    /// <summary>The network cannot record clicks: it reports the failure instead of the click.</summary>
    Click,
}
