using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// One level section as its file describes it: the briefing, the spawn point, the player's
/// vehicles and their parking places, the scenery, gates, traffic, the bystander and a solution.
/// </summary>
public sealed record LevelSection
{
    public required int Index { get; init; }

    /// <summary>The file it came from (its name only).</summary>
    public required string FileName { get; init; }

    public required string Title { get; init; }

    /// <summary>The countdown length in seconds.</summary>
    public required float TimeForLevel { get; init; }

    public required string GuideLines { get; init; }

    /// <summary>A short objective for the menu's mission panel; null when the file gives none.</summary>
    public string? Objective { get; init; }

    /// <summary>The ground under the section: (x, z) extent in metres, centred on the origin.</summary>
    public required Vector2 GroundSize { get; init; }

    public required Color GroundColor { get; init; }

    public required Pose Spawn { get; init; }

    public required IReadOnlyList<VehicleEntry> Vehicles { get; init; }

    public required IReadOnlyList<PlaceEntry> Places { get; init; }

    public required IReadOnlyList<SceneryEntry> Scenery { get; init; }

    public required IReadOnlyList<GateEntry> Gates { get; init; }

    public required IReadOnlyList<TrafficPathEntry> TrafficPaths { get; init; }

    public required IReadOnlyList<TrafficCarEntry> TrafficCars { get; init; }

    public BystanderEntry? Bystander { get; init; }

    public required IReadOnlyList<SolutionLeg> Solution { get; init; }

    /// <summary>Time of day, roof and lamp posts; by day, open to the sky, when the file says nothing.</summary>
    public LevelLighting Lighting { get; init; } = LevelLighting.Day;

    public VehicleEntry Vehicle(string id) => Vehicles.First(v => v.Id == id);

    public PlaceEntry Place(string id) => Places.First(p => p.Id == id);
}
