namespace Kerbside.Game.Level;

/// <summary>The level sections shipped beside the program, read once and checked when first asked for.</summary>
public static class LevelLibrary
{
    private static readonly Lazy<IReadOnlyList<LevelSection>> Shipped = new(() => LevelLoader.LoadAll(LevelLoader.DefaultDirectory));

    /// <summary>Every shipped section in index order; a faulty file throws <see cref="LevelFormatException"/>.</summary>
    public static IReadOnlyList<LevelSection> Sections => Shipped.Value;
}
