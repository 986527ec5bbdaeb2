/*
 * Keeps a fixed catalogue of made-up products and hands one out at random; AdDisplay copies its
 * title, tagline and accent colour onto the ad card.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Ads;

/// <summary>What an ad advertises: the local networks draw made-up products.</summary>
public sealed record AdCreative(string Title, string Tagline, Color Accent)
{
    private static readonly AdCreative[] Catalogue =
    [
        new("Puzzle Garden", "Grow a garden one match at a time", new Color(0.12f, 0.45f, 0.78f, 1f)),
        new("Sky Courier", "Deliver parcels across the clouds", new Color(0.85f, 0.32f, 0.18f, 1f)),
        new("Pocket Chef", "Cook for the whole street in five minutes", new Color(0.95f, 0.7f, 0.1f, 1f)),
        new("Star Miner", "Dig for crystals on a faraway moon", new Color(0.35f, 0.2f, 0.6f, 1f)),
        new("Word Harbour", "Find the hidden words before the tide", new Color(0.1f, 0.6f, 0.5f, 1f)),
    ];

    public static IReadOnlyList<AdCreative> All => Catalogue;

    public static AdCreative Pick(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Next excludes its upper bound, so five entries give indexes 0 to 4. Draws are
        // independent, so repeats can occur; an emptied catalogue would make index 0 throw.
        return Catalogue[random.Next(Catalogue.Length)];
    }
}
