namespace Kerbside.Game.Content;

/// <summary>The game's catalogues, read once from the data files and checked against each other.</summary>
public sealed class Catalogues
{
    private static readonly Lazy<Catalogues> Shipped = new(() => Load(ContentFiles.DefaultFolder));

    private Catalogues(MissionCatalogue missions, WeaponCatalogue weapons)
    {
        Missions = missions;
        Weapons = weapons;
    }

    public MissionCatalogue Missions { get; }

    public WeaponCatalogue Weapons { get; }

    /// <summary>The catalogues shipped beside the program; a faulty file throws <see cref="ContentException"/> on each use.</summary>
    public static Catalogues Default => Shipped.Value;

    public static Catalogues Load(string folder)
    {
        var missions = MissionCatalogue.Load(folder);
        var weapons = WeaponCatalogue.Load(folder);
        // Group and weapon names share one key space in the saved preferences.
        foreach (var name in weapons.Names)
        {
            if (missions.Names.Contains(name, StringComparer.Ordinal))
            {
                throw new ContentException($"{Path.Combine(folder, WeaponCatalogue.FileName)}: the weapon name \"{name}\" is also a mission group's name");
            }
        }
        return new Catalogues(missions, weapons);
    }
}
