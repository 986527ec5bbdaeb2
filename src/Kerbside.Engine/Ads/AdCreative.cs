using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Ads;

/// <summary>What an ad advertises: the local networks draw made-up products.</summary>
public sealed record AdCreative(string Title, string Tagline, Color Accent)
{
    private static readonly AdCreative[] Catalogue =
    [
        new("Harbour Hauler", "Load the ships before the tide turns", new Color(0.12f, 0.45f, 0.78f, 1f)),
        new("Orchard Dash", "Pick, sort and deliver in record time", new Color(0.85f, 0.32f, 0.18f, 1f)),
        new("Skyline Cranes", "Build the city one beam at a time", new Color(0.95f, 0.7f, 0.1f, 1f)),
        new("Tunnel Rally", "Race through the mountain at night", new Color(0.35f, 0.2f, 0.6f, 1f)),
        new("Lighthouse Keeper", "Guide the boats home safely", new Color(0.1f, 0.6f, 0.5f, 1f)),
    ];

    public static IReadOnlyList<AdCreative> All => Catalogue;

    public static AdCreative Pick(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Catalogue[random.Next(Catalogue.Length)];
    }
}
