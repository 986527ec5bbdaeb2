/*
 * Checks how level files are read: that good ones load with their defaults, and that bad ones are
 * refused with one line naming the file and the field. Most tests start from the valid JSON in
 * Minimal, which Load parses, lets the test alter and hands to LevelLoader.Parse as level-07.json
 * with index 7. The Refusals table drives one theory with an edit and an expected message per row.
 * The last tests read whole folders through LevelLoader.LoadAll: the shipped one, and a temporary
 * one with bad names.
 */
using System.Text.Json.Nodes;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

public class LevelLoaderTests
{
    /// <summary>
    /// Must stay valid on its own, because a refusal test proves something only if its edit is the
    /// sole fault. The car parks in "bay", which reveals "second", and "second" ends the level on
    /// "pad". The edits and expected messages use positions in the arrays, such as vehicles[0] for
    /// "car" and places[1] for "pad", so append new entries rather than inserting them.
    /// </summary>
    private const string Minimal = """
        {
          "title": "Fixture",
          "timeForLevel": 60,
          "guideLines": "Park it.",
          "ground": {"size": [60, 60]},
          "spawn": {"position": [0, -10], "heading": 0},
          "vehicles": [
            {"id": "car", "kind": "sedan", "color": "#C0392B", "position": [0, 0], "heading": 0, "destination": "bay"},
            {"id": "second", "kind": "van", "position": [10, 0], "heading": 90, "destination": "pad"}
          ],
          "places": [
            {"id": "bay", "kind": "bay", "position": [0, 15], "heading": 0, "vehicle": "car", "last": false,
             "nextVehicle": "second", "exit": [3, 12]},
            {"id": "pad", "kind": "gauge", "position": [10, 15], "heading": 0, "vehicle": "second"}
          ],
          "scenery": [{"kind": "wall", "position": [0, 20], "size": [20, 0.4]}],
          "traffic": {"paths": [{"id": "loop", "closed": true, "points": [[-20, -20], [20, -20], [20, 20]]}],
                      "cars": [{"id": "t1", "kind": "hatchback", "path": "loop", "speed": 6}]},
          "solution": [{"actor": "character", "points": [[0, -3]]}, {"actor": "car", "points": [[0, 15]]}]
        }
        """;

    /// <summary>
    /// Parses the text anew on each call, so an edit made by one test can't reach another. With no
    /// change given, the fixture is loaded as it stands.
    /// </summary>
    internal static LevelSection Load(Action<JsonObject>? change = null)
    {
        var root = JsonNode.Parse(Minimal)!.AsObject();
        change?.Invoke(root);
        return LevelLoader.Parse("level-07.json", 7, root.ToJsonString());
    }

    /// <summary>
    /// Returns the live node, so writing to it alters the root that Load then serialises. A wrong
    /// array name fails with a null reference instead of a LevelFormatException, which shows up as
    /// a failed test.
    /// </summary>
    private static JsonObject At(JsonObject root, string array, int index) => root[array]![index]!.AsObject();

    [Fact]
    public void FixtureLoadsWithHandOverAndDefaults()
    {
        var level = Load();
        Assert.Equal(7, level.Index);
        Assert.False(level.Vehicle("car").StartsHidden);
        // Nothing in the JSON says hidden: it follows from "bay" naming "second" as its
        // nextVehicle.
        Assert.True(level.Vehicle("second").StartsHidden);
        // "bay" hands over to another vehicle, so parking there doesn't finish the level; "pad"
        // names no next vehicle and does.
        Assert.False(level.Place("bay").Completes);
        Assert.True(level.Place("pad").Completes);
        // The fixture's wall gives only a length and a thickness, and its traffic car no start, so
        // these values are the loader's defaults.
        Assert.Equal(2.2f, level.Scenery[0].Height);
        Assert.Equal(0f, level.TrafficCars[0].Start);
        Assert.Null(level.Objective);
        Assert.Equal("Park it.", Load(r => r["objective"] = "Park it.").Objective);
    }

    /// <summary>
    /// Each row holds a label for the failure output, an edit that breaks the fixture in one way,
    /// and the start of the expected message. Only the start is compared, so a row may leave out
    /// the tail, as "is neither" does.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Refusals => new()
    {
        { "missing field", r => r.Remove("timeForLevel"), "level-07.json: timeForLevel: missing" },
        { "wrong type", r => At(r, "vehicles", 0)["heading"] = "north", "level-07.json: vehicles[0].heading: expected a number, found the text \"north\"" },
        { "unknown reference", r => At(r, "vehicles", 0)["destination"] = "nowhere", "level-07.json: vehicles[0].destination: no place \"nowhere\"" },
        { "out of range", r => r["timeForLevel"] = 5, "level-07.json: timeForLevel: 5 is out of range (10 to 900)" },
        { "typo in a field name", r => At(r, "vehicles", 1)["colour"] = "#FFFFFF", "level-07.json: vehicles[1].colour: unknown field" },
        { "outside the ground", r => r["spawn"]!["position"] = new JsonArray(0, 45), "level-07.json: spawn.position: [0, 45] lies outside the ground (60 x 60)" },
        { "unknown kind", r => At(r, "vehicles", 0)["kind"] = "tank", "level-07.json: vehicles[0].kind: \"tank\" is not one of hatchback, sedan, suv, van, pickup" },
        { "bad colour", r => At(r, "vehicles", 0)["color"] = "red", "level-07.json: vehicles[0].color: \"red\" is not a colour" },
        { "place of another vehicle", r => At(r, "vehicles", 0)["destination"] = "pad", "level-07.json: vehicles[0].destination: place \"pad\" belongs to vehicle \"second\"" },
        { "last bay with a next vehicle", r => At(r, "places", 0)["last"] = true, "level-07.json: places[0].nextVehicle: only a place that hands over" },
        { "hand-over without exit", r => At(r, "places", 0).Remove("exit"), "level-07.json: places[0].exit: missing" },
        { "nothing ends the level", r => At(r, "places", 1)["kind"] = "multi", "level-07.json: places[1].nextVehicle: missing" },
        { "unknown traffic path", r => r["traffic"]!["cars"]![0]!["path"] = "ring", "level-07.json: traffic.cars[0].path: no traffic path \"ring\"" },
        { "closed path of two points", r => r["traffic"]!["paths"]![0]!["points"]!.AsArray().RemoveAt(2), "level-07.json: traffic.paths[0].points: has 2 entries, 3 to 64 expected" },
        { "id used twice", r => At(r, "places", 1)["id"] = "car", "level-07.json: places[1].id: \"car\" is already used by vehicles[0]" },
        { "solution actor unknown", r => r["solution"]![1]!["actor"] = "bus", "level-07.json: solution[1].actor: \"bus\" is neither" },
        { "bay without its last flag", r => At(r, "places", 1)["kind"] = "bay", "level-07.json: places[1].last: missing" },
        { "unknown time of day", r => r["lighting"] = JsonNode.Parse("""{"timeOfDay": "midnight"}"""), "level-07.json: lighting.timeOfDay: \"midnight\" is not one of day, dusk, night" },
        { "typo in the lighting", r => r["lighting"] = JsonNode.Parse("""{"timeofday": "night"}"""), "level-07.json: lighting.timeofday: unknown field" },
        { "roof too low", r => r["lighting"] = JsonNode.Parse("""{"roof": {"height": 1.5}}"""), "level-07.json: lighting.roof.height: 1.5 is out of range (2.4 to 8)" },
        { "unknown roof field", r => r["lighting"] = JsonNode.Parse("""{"roof": {"lights": 8}}"""), "level-07.json: lighting.roof.lights: unknown field" },
        { "sky under a roof", r => r["lighting"] = JsonNode.Parse("""{"roof": {}, "timeOfDay": "night"}"""), "level-07.json: lighting.timeOfDay: a section under a roof has no sky" },
        { "lamp off the ground", r => r["lighting"] = JsonNode.Parse("""{"lamps": [{"position": [0, 40]}]}"""), "level-07.json: lighting.lamps[0].position: [0, 40] lies outside the ground (60 x 60)" },
        { "lamp through the roof", r => r["lighting"] = JsonNode.Parse("""{"roof": {"height": 3}, "lamps": [{"position": [0, 0], "height": 4}]}"""), "level-07.json: lighting.lamps[0].height: 4 is out of range (1.5 to 2.7)" },
        { "lamp colour", r => r["lighting"] = JsonNode.Parse("""{"lamps": [{"position": [0, 0], "color": "warm"}]}"""), "level-07.json: lighting.lamps[0].color: \"warm\" is not a colour" },
        { "lighting not an object", r => r["lighting"] = "night", "level-07.json: lighting: expected an object, found the text \"night\"" },
        { "objective too long for the panel", r => r["objective"] = new string('x', 111), "level-07.json: objective: 111 characters, at most 110 fit the mission panel" },
        { "empty objective", r => r["objective"] = " ", "level-07.json: objective: empty text" },
    };

    [Fact]
    public void LightingIsOptionalAndReadWithItsDefaults()
    {
        var day = Load();
        // Without a lighting block the section gets the shared Day instance, hence a check for the
        // same object and not just equal values.
        Assert.Same(LevelLighting.Day, day.Lighting);
        Assert.False(day.Lighting.LightsOn);

        var night = Load(r => r["lighting"] = JsonNode.Parse("""{"timeOfDay": "night", "lamps": [{"position": [5, 5], "heading": 90}]}"""));
        Assert.Equal(TimeOfDay.Night, night.Lighting.TimeOfDay);
        Assert.Null(night.Lighting.Roof);
        Assert.True(night.Lighting.LightsOn);
        var lamp = Assert.Single(night.Lighting.Lamps);
        Assert.Equal(new Pose(new(5f, 5f), 90f), lamp.Pose);
        Assert.Equal(6f, lamp.Height);

        // An empty roof object is enough to put the section underground and switch its lights on;
        // height and spacing then come from the defaults.
        var under = Load(r => r["lighting"] = JsonNode.Parse("""{"roof": {}}""")).Lighting;
        Assert.True(under.Underground);
        Assert.True(under.LightsOn);
        Assert.Equal(3f, under.Roof!.Height);
        Assert.Equal(8f, under.Roof.LightSpacing);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void MalformedSectionIsRefusedNamingFileAndField(string what, Action<JsonObject> change, string expected)
    {
        // Assert.Throws wants this exact exception type, so a JSON or null reference error
        // escaping from the loader fails the test too.
        var e = Assert.Throws<LevelFormatException>(() => Load(change));
        // Compared by hand rather than with Assert.StartsWith, so that a failure shows the row's
        // label and the whole message.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void EveryVehicleWaitingToBeRevealedIsRefused()
    {
        // "bay" already reveals "second"; the edit makes "pad" reveal "car" in return, so both
        // vehicles start hidden and the player has none to enter. The added gauge "end" still
        // gives the level a finish, which leaves the circle as the only fault.
        var e = Assert.Throws<LevelFormatException>(() => Load(r =>
        {
            var pad = At(r, "places", 1);
            pad["kind"] = "multi";
            pad["nextVehicle"] = "car";
            pad["nextPlace"] = "end";
            pad["exit"] = new JsonArray(12, 12);
            r["places"]!.AsArray().Add(JsonNode.Parse("""{"id": "end", "kind": "gauge", "position": [-10, 15], "heading": 0, "vehicle": "second"}"""));
        }));
        Assert.Equal("level-07.json: vehicles[0].id: every vehicle waits to be revealed by another: none can be entered at the start", e.Message);
    }

    [Fact]
    public void BrokenJsonNamesTheLine()
    {
        // The value is missing after "timeForLevel", which stands on the third line of this text,
        // counted from 1.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("level-02.json", 2, "{\n  \"title\": \"x\",\n  \"timeForLevel\": ,\n}"));
        Assert.StartsWith("level-02.json: line 3: not valid JSON", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShippedSectionsAllLoadAndCoverWhatLaterLevelsNeed()
    {
        var sections = LevelLoader.LoadAll(LevelLoader.DefaultDirectory);
        Assert.True(sections.Count >= 6, $"{sections.Count} sections");
        // A section's index must equal its place in the list, since other code picks a level by
        // position.
        for (var i = 0; i < sections.Count; i++)
        {
            Assert.Equal(i, sections[i].Index);
            Assert.Contains(sections[i].Places, p => p.Completes);
            Assert.NotEmpty(sections[i].Solution);
            Assert.False(string.IsNullOrEmpty(sections[i].Objective), $"{sections[i].FileName} has no objective for the mission panel");
        }
        // The first six levels must between them show each kind of play: a hand-over to a hidden
        // vehicle, gates, a gauge, several places for one vehicle, traffic on two paths and a
        // bystander.
        var first = sections.Take(6).ToList();
        Assert.Contains(first, s => s.Vehicles.Count(v => !v.StartsHidden) == 1 && s.Vehicles.Any(v => v.StartsHidden));
        Assert.Contains(first, s => s.Gates.Count > 0);
        Assert.Contains(first, s => s.Places.Any(p => p.Kind == PlaceKind.Gauge));
        // A multi place whose next vehicle is its own keeps the player in the same vehicle and
        // sends it on to another place.
        Assert.Contains(first, s => s.Places.Any(p => p.Kind == PlaceKind.Multi && p.NextVehicle == p.Vehicle));
        Assert.True(first.Count(s => s.TrafficCars.Count > 0) >= 3);
        Assert.Contains(first, s => s.TrafficPaths.Count >= 2);
        Assert.Contains(first, s => s.Bystander is not null);
        Assert.True(sections[13].Lighting.Underground, "level 13 is the underground car park");
        Assert.True(sections.Count(s => s.Lighting.TimeOfDay != TimeOfDay.Day) >= 3);
    }

    [Fact]
    public void FolderWithAGapOrAStrangeNameIsRefused()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-levels-");
        try
        {
            // The contents are valid in each file, so a refusal can only come from the file names.
            File.WriteAllText(Path.Combine(dir.FullName, "level-00.json"), Minimal);
            File.WriteAllText(Path.Combine(dir.FullName, "level-02.json"), Minimal);
            var gap = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadAll(dir.FullName));
            Assert.Equal("level-02.json: (file): level 1 is missing before it (sections are numbered from 0 without gaps)", gap.Message);

            // The gap at level 1 is still there, so this also shows that a malformed name is
            // reported ahead of a gap. The name is refused for having one digit where the others
            // have two.
            File.WriteAllText(Path.Combine(dir.FullName, "level-1.json"), Minimal);
            var name = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadAll(dir.FullName));
            Assert.StartsWith("level-1.json: (file): not a level file name", name.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
