/*
 * Builds every place of the shipped levels on its own in a ParkingFixture, sets its car down in
 * the middle and checks that the place accepts it. Places supplies one row per place, so a newly
 * added place is tested without touching this code. How long to wait and what counts as success
 * depend on the kind of place.
 */
using Kerbside.Engine.Maps;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;

namespace Kerbside.Game.Tests.Parking;

[Collection("run")]
public class ShippedPlacesTests
{
    public static TheoryData<int, string> Places()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in LevelLibrary.Sections)
        {
            foreach (var place in level.Places)
            {
                data.Add(level.Index, place.Id);
            }
        }
        return data;
    }

    /// <summary>Every place of the shipped levels, built from its data, takes its own car standing in its middle.</summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void EveryShippedPlaceTakesItsOwnCarStandingInTheMiddle(int index, string id)
    {
        // The row carries level.Index but is used as a position in Sections, so the two must agree
        // for each level.
        var level = LevelLibrary.Sections[index];
        var entry = level.Place(id);
        var car = level.Vehicle(entry.Vehicle);
        // Only this place and its car exist here, so connecting must cope with an entry whose next
        // car or place is absent.
        using var f = new ParkingFixture([new FixtureCar(car.Id, car.Kind, car.Pose, id)], [entry]);
        var place = f.Place(id);
        Assert.False(place.activeSelf);
        Assert.NotNull(place.GetComponent<MinimapIcon>());
        Assert.NotNull(place.GetComponent<RadarMarker>());
        Assert.Equal(entry.Exit is not null, place.transform.Find(ParkingPlaceBuilder.ExitName) is not null);

        f.GetIn(car.Id);
        f.PutIn(car.Id, id);
        // A bay settles in 1.5 s; the other kinds are given 4.2 s.
        f.Run(entry.Kind == PlaceKind.Bay ? 2 : 4.2);
        switch (entry.Kind)
        {
            case PlaceKind.Bay:
                Assert.True(f.Bay(id).IsParked);
                // A last bay completes the game and offers no way out of the car; any other bay
                // does the reverse.
                Assert.Equal(entry.IsLast, f.Hud.isGameComplete);
                Assert.Equal(!entry.IsLast, ParkingFixture.Shown(f.Refs.GetOut));
                break;
            case PlaceKind.Gauge:
                Assert.True(place.GetComponent<SimpleParkingManager>()!.IsCompleted);
                Assert.True(f.Hud.isGameComplete);
                break;
            case PlaceKind.Multi:
                Assert.True(place.GetComponent<MultiParkingManager>()!.IsCompleted);
                Assert.True(ParkingFixture.Shown(f.Refs.GetOut));
                break;
        }
    }
}
