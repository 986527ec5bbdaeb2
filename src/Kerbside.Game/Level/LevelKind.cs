namespace Kerbside.Game.Level;

/// <summary>The kind of place a level section is, for its background sound.</summary>
public enum LevelKind
{
    Street,
    CarPark,
    Underground,
}

public static class LevelKinds
{
    /// <summary>
    /// The kind: a section whose lighting has a roof is underground; otherwise it is read from
    /// what the section holds: traffic or a pavement make a street; a section where nothing
    /// grows (no tree, no grass) is under a roof; anything else is an open car park.
    /// </summary>
    public static LevelKind Of(LevelSection level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Lighting.Underground)
        {
            return LevelKind.Underground;
        }
        if (level.TrafficCars.Count > 0 || level.Scenery.Any(s => s.Kind.MarksStreet))
        {
            return LevelKind.Street;
        }
        return level.Scenery.Any(s => s.Kind.Grows) ? LevelKind.CarPark : LevelKind.Underground;
    }
}
