/*
 * Turns a folder of JSON level files into a list of checked sections. LoadAll orders the files by
 * the number in their names and sends each through LoadFile and Parse to Read, which takes the
 * fields one by one from a JsonObjectReader. The small Read methods check what one entry can show
 * by itself; rules that span several lists, such as a vehicle's destination, wait until those
 * lists are complete. One id dictionary is passed along for the whole section, so vehicles,
 * places, gates, traffic paths and traffic cars may not share an id. The first problem throws, so
 * a caller gets either the whole list or an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// Reads level sections from their JSON files and checks everything a section needs to be
/// played. Anything wrong is refused with a <see cref="LevelFormatException"/> naming the
/// file, the field and the problem; nothing is guessed or silently dropped.
/// </summary>
public static class LevelLoader
{
    /// <summary>Positions must lie within this many metres of the origin.</summary>
    public const float PositionLimit = 250f;

    /// <summary>
    /// Matched by exact case, so "Level-03.json" is not a level file name.
    /// </summary>
    public const string FilePrefix = "level-";

    /// <summary>The longest objective the menu's mission panel shows whole.</summary>
    public const int MaxObjectiveLength = 110;

    /// <summary>
    /// A solution leg with this actor is walked by the player; ReadId refuses it as an id, so an
    /// actor can never mean two things.
    /// </summary>
    private const string CharacterActor = "character";

    /// <summary>
    /// Authors may write comments in a level file, but a trailing comma, or nesting deeper than 16,
    /// raises a JsonException that Parse reports as a format error.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    private static readonly Dictionary<string, PlaceKind> PlaceKinds = new(StringComparer.Ordinal)
    {
        ["bay"] = PlaceKind.Bay,
        ["gauge"] = PlaceKind.Gauge,
        ["multi"] = PlaceKind.Multi,
    };

    private static readonly Dictionary<string, TimeOfDay> Times = new(StringComparer.Ordinal)
    {
        ["day"] = TimeOfDay.Day,
        ["dusk"] = TimeOfDay.Dusk,
        ["night"] = TimeOfDay.Night,
    };

    /// <summary>Where the shipped level files are: Content/levels next to the program.</summary>
    public static string DefaultDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    /// <summary>Loads every section of a folder: files level-NN.json, numbered from 0 without gaps.</summary>
    public static IReadOnlyList<LevelSection> LoadAll(string directory)
    {
        // The trailing separator goes first, because GetFileName of "levels/" is empty and the
        // messages would then name no folder.
        var folder = System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(directory));
        if (!Directory.Exists(directory))
        {
            throw new LevelFormatException(folder, "(folder)", "the level folder is missing");
        }
        // Sorted by index because GetFiles promises no order; the gap check further down needs
        // ascending numbers.
        var byIndex = new SortedDictionary<int, string>();
        foreach (var path in Directory.GetFiles(directory, "*.json"))
        {
            var name = System.IO.Path.GetFileName(path);
            // A stray JSON file in the folder stops the load instead of being skipped, so a
            // misnamed level can't go unnoticed.
            var index = IndexFromName(name)
                ?? throw new LevelFormatException(name, "(file)", "not a level file name (level-NN.json, NN from 00)");
            // Two different names can give one index: level-03.json and level-003.json are both 3.
            if (!byIndex.TryAdd(index, path))
            {
                // TryAdd left the first path in place, so the lookup names the file that already
                // holds this index.
                throw new LevelFormatException(name, "(file)", $"level {index} is also in {System.IO.Path.GetFileName(byIndex[index])}");
            }
        }
        if (byIndex.Count == 0)
        {
            throw new LevelFormatException(folder, "(folder)", "holds no level files");
        }
        var list = new List<LevelSection>();
        foreach (var (index, path) in byIndex)
        {
            // The count so far is the index expected next. With files 0, 1 and 3, the count is 2
            // on reaching 3, so level 2 is reported missing; a folder starting at 1 fails in the
            // same way for level 0.
            if (index != list.Count)
            {
                throw new LevelFormatException(System.IO.Path.GetFileName(path), "(file)", $"level {list.Count} is missing before it (sections are numbered from 0 without gaps)");
            }
            list.Add(LoadFile(path));
        }
        // Here each section's Index equals its position in the list.
        return list;
    }

    /// <summary>The level index a file name stands for (level-03.json is 3), or null.</summary>
    public static int? IndexFromName(string fileName)
    {
        if (!fileName.StartsWith(FilePrefix, StringComparison.Ordinal) || !fileName.EndsWith(".json", StringComparison.Ordinal))
        {
            return null;
        }
        // The prefix ends in "-" and the suffix begins with ".", so the two can't overlap and the
        // slice is valid; "level-.json" gives an empty string, which the length test refuses.
        var digits = fileName[FilePrefix.Length..^".json".Length];
        // Two or three digits: "03" gives 3 and "120" gives 120, while "3" is refused. Only ASCII
        // digits pass, so the parse below meets no sign or blank and at most 999.
        if (digits.Length is < 2 or > 3 || !digits.All(char.IsAsciiDigit))
        {
            return null;
        }
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The index comes from the name alone, so a single file loaded outside LoadAll must still be
    /// named level-NN.json.
    /// </summary>
    public static LevelSection LoadFile(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        var index = IndexFromName(name) ?? throw new LevelFormatException(name, "(file)", "not a level file name (level-NN.json, NN from 00)");
        string text;
        // Failures to open or read become a format error naming the file; other exceptions pass
        // through unchanged.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse(name, index, text);
    }

    /// <summary>Reads one section from its text; <paramref name="fileName"/> names it in messages.</summary>
    public static LevelSection Parse(string fileName, int index, string json)
    {
        // Null text is a mistake of the calling code and not of the level's author, so it does not
        // become a LevelFormatException.
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0 and editors count from 1; it can also be null, and then the
            // whole file is named.
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "(file)";
            throw new LevelFormatException(fileName, where, "not valid JSON: " + FirstSentence(e.Message));
        }
        // The root element can be read only until the document is disposed, so Read must finish
        // all its reading inside this block and return nothing that still depends on it.
        using (doc)
        {
            return Read(new JsonObjectReader(fileName, "(file)", doc.RootElement), fileName, index);
        }
    }

    /// <summary>
    /// Cuts the position details that System.Text.Json adds to the end of its message, since Parse
    /// already gives the line, and keeps the rest on one line.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        // Not every message carries a path, so the cut falls back to the line number part; with
        // neither, the message stays whole.
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        var s = cut < 0 ? message : message[..cut];
        return s.ReplaceLineEndings(" ").Trim();
    }

    /// <summary>
    /// The order of reading matters: the ground comes before every position measured against it,
    /// and all lists come before the checks between them.
    /// </summary>
    private static LevelSection Read(JsonObjectReader top, string fileName, int index)
    {
        var title = top.Text("title");
        var time = top.Number("timeForLevel", 10f, 900f);
        var guide = top.Text("guideLines");
        var objective = top.OptionalText("objective");
        // A text of exactly 110 is accepted and 111 refused; Length counts UTF-16 units, so some
        // symbols count as two.
        if (objective is not null && objective.Length > MaxObjectiveLength)
        {
            throw top.Fail("objective", $"{objective.Length} characters, at most {MaxObjectiveLength} fit the mission panel");
        }

        var ground = top.Object("ground");
        // The upper limit is 500 m because the ground is centred on the origin: half of it is the
        // 250 m that PositionLimit allows.
        var groundSize = ground.Size("size", 20f, 2f * PositionLimit);
        var groundColor = ground.Colour("color", SceneryKind.Grass.DefaultColor);
        ground.Finish();

        var spawn = ReadPose(top.Object("spawn"), groundSize, requireHeading: true);

        // Maps each id to the path of the entry that took it, so that a duplicate's message can
        // point at the first use.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        // The readers are kept beside the entries, index for index, so that a later check can name
        // the exact JSON entry at fault.
        var vehicleReaders = top.Objects("vehicles", 1, 8, required: true);
        // ToList runs the reading now and once. A lazy query would read again on each use, and the
        // second pass would find its own ids already taken.
        var vehicles = vehicleReaders.Select(r => ReadVehicle(r, ids, groundSize)).ToList();
        var placeReaders = top.Objects("places", 1, 12, required: true);
        var places = placeReaders.Select(r => ReadPlace(r, ids, groundSize)).ToList();
        // Scenery has no id and is held only to PositionLimit, so it may stand beyond the edge of
        // the ground.
        var scenery = top.Objects("scenery", 0, 2000, required: true).Select(ReadScenery).ToList();
        var gates = top.Objects("gates", 0, 8, required: false).Select(r => ReadGate(r, ids, groundSize)).ToList();

        // Without a "traffic" object these lists stay empty and the path check below has nothing
        // to do.
        var paths = new List<TrafficPathEntry>();
        var cars = new List<TrafficCarEntry>();
        List<JsonObjectReader> carReaders = new();
        if (top.OptionalObject("traffic") is { } traffic)
        {
            paths = traffic.Objects("paths", 0, 16, required: true).Select(r => ReadPath(r, ids)).ToList();
            carReaders = traffic.Objects("cars", 0, 32, required: true);
            cars = carReaders.Select(r => ReadTrafficCar(r, ids)).ToList();
            traffic.Finish();
        }

        BystanderEntry? bystander = null;
        if (top.OptionalObject("bystander") is { } b)
        {
            // With requireHeading false, ReadPose leaves the reader open, because the zone radius
            // and colour are still to be read from the same object.
            var pose = ReadPose(b, groundSize, requireHeading: false);
            bystander = new BystanderEntry(pose, b.Number("zoneRadius", 1f, 30f, 6f), b.Colour("color", Color.FromBytes(52, 101, 164)));
            b.Finish();
        }

        var legReaders = top.Objects("solution", 0, 32, required: false);
        var solution = legReaders.Select(ReadLeg).ToList();
        var lighting = top.OptionalObject("lighting") is { } l ? ReadLighting(l, groundSize) : LevelLighting.Day;
        // Comes after the last top-level read; a new top-level field belongs above it.
        top.Finish();

        // The returned list replaces the first one, because only its copies carry the StartsHidden
        // mark.
        vehicles = CheckReferences(vehicleReaders, vehicles, placeReaders, places);
        // Looked up only now, when all paths are known; the car's own reader is blamed.
        for (var i = 0; i < cars.Count; i++)
        {
            if (!paths.Any(p => p.Id == cars[i].Path))
            {
                throw carReaders[i].Fail("path", $"no traffic path \"{cars[i].Path}\"");
            }
        }
        for (var i = 0; i < solution.Count; i++)
        {
            // Only the character and the section's vehicles can act; the id of a traffic car or a
            // gate is refused here.
            if (solution[i].Actor != CharacterActor && !vehicles.Any(v => v.Id == solution[i].Actor))
            {
                throw legReaders[i].Fail("actor", $"\"{solution[i].Actor}\" is neither \"{CharacterActor}\" nor a vehicle of this level");
            }
        }

        return new LevelSection
        {
            Index = index,
            FileName = fileName,
            Title = title,
            TimeForLevel = time,
            GuideLines = guide,
            Objective = objective,
            GroundSize = groundSize,
            GroundColor = groundColor,
            Spawn = spawn,
            Vehicles = vehicles,
            Places = places,
            Scenery = scenery,
            Gates = gates,
            TrafficPaths = paths,
            TrafficCars = cars,
            Bystander = bystander,
            Solution = solution,
            Lighting = lighting,
        };
    }

    /// <summary>
    /// The roof is read first because it decides whether a time of day is allowed and how high a
    /// lamp may be.
    /// </summary>
    private static LevelLighting ReadLighting(JsonObjectReader r, Vector2 groundSize)
    {
        RoofEntry? roof = null;
        if (r.OptionalObject("roof") is { } o)
        {
            roof = new RoofEntry(o.Number("height", 2.4f, 8f, 3f), o.Colour("color", Color.FromBytes(117, 119, 122)), o.Number("lightSpacing", 4f, 20f, 8f));
            o.Finish();
        }
        if (roof is not null && r.Has("timeOfDay"))
        {
            throw r.Fail("timeOfDay", "a section under a roof has no sky: leave out the time of day");
        }
        // Under a roof this is always Day, yet LightsOn still holds there, because it tests for
        // the roof first.
        var time = r.Choice("timeOfDay", Times, TimeOfDay.Day);
        var lamps = r.Objects("lamps", 0, 64, required: false).Select(lamp =>
        {
            var position = OnGround(lamp, "position", lamp.Point("position", PositionLimit), groundSize);
            var heading = lamp.Number("heading", -360f, 360f, 0f);
            // Under a roof a lamp stays 0.3 m below it. A 3 m roof allows 1.5 to 2.7 m and
            // defaults to 2.7; an 8 m roof allows up to 7.7 and defaults to 6. The lowest roof,
            // 2.4 m, still leaves 1.5 to 2.1, so the range is never empty.
            var height = roof is null ? lamp.Number("height", 3f, 12f, 6f) : lamp.Number("height", 1.5f, roof.Height - 0.3f, Math.Min(6f, roof.Height - 0.3f));
            var color = lamp.Colour("color", Color.FromBytes(255, 214, 150));
            lamp.Finish();
            return new LampEntry(new Pose(position, heading), height, color);
        }).ToList();
        r.Finish();
        return new LevelLighting(time, roof, lamps);
    }

    /// <summary>
    /// The flag decides two things: when true, the heading must be given and the object ends here;
    /// when false, the heading defaults to 0 and the caller reads on and calls Finish itself.
    /// </summary>
    private static Pose ReadPose(JsonObjectReader r, Vector2 groundSize, bool requireHeading)
    {
        var position = OnGround(r, "position", r.Point("position", PositionLimit), groundSize);
        var heading = requireHeading ? r.Number("heading", -360f, 360f) : r.Number("heading", -360f, 360f, 0f);
        if (requireHeading)
        {
            r.Finish();
        }
        return new Pose(position, heading);
    }

    private static Vector2 OnGround(JsonObjectReader r, string field, Vector2 p, Vector2 groundSize)
    {
        // Measured from the centre, with the edge counted as inside: a 40 x 60 ground takes X from
        // -20 to 20 and Y from -30 to 30.
        if (MathF.Abs(p.X) > groundSize.X / 2f || MathF.Abs(p.Y) > groundSize.Y / 2f)
        {
            throw r.Fail(field, $"[{JsonObjectReader.Show(p.X)}, {JsonObjectReader.Show(p.Y)}] lies outside the ground ({JsonObjectReader.Show(groundSize.X)} x {JsonObjectReader.Show(groundSize.Y)})");
        }
        return p;
    }

    /// <summary>
    /// Also records the id, so call it just once per entry; a second call for the same entry would
    /// report a duplicate.
    /// </summary>
    private static string ReadId(JsonObjectReader r, Dictionary<string, string> ids)
    {
        var id = r.Text("id");
        if (id == CharacterActor)
        {
            throw r.Fail("id", $"\"{CharacterActor}\" is reserved for the player on foot");
        }
        if (!ids.TryAdd(id, r.Path))
        {
            throw r.Fail("id", $"\"{id}\" is already used by {ids[id]}");
        }
        return id;
    }

    private static VehicleEntry ReadVehicle(JsonObjectReader r, Dictionary<string, string> ids, Vector2 groundSize)
    {
        var id = ReadId(r, ids);
        var kind = r.Choice("kind", VehicleShapes.Names);
        var color = r.Colour("color", Color.FromBytes(192, 57, 43));
        var position = OnGround(r, "position", r.Point("position", PositionLimit), groundSize);
        var heading = r.Number("heading", -360f, 360f);
        // Kept as a plain name, because the places are read after the vehicles; CheckReferences
        // looks it up.
        var destination = r.Text("destination");
        r.Finish();
        return new VehicleEntry(id, kind, color, new Pose(position, heading), destination);
    }

    private static PlaceEntry ReadPlace(JsonObjectReader r, Dictionary<string, string> ids, Vector2 groundSize)
    {
        var id = ReadId(r, ids);
        var kind = r.Choice("kind", PlaceKinds);
        var position = OnGround(r, "position", r.Point("position", PositionLimit), groundSize);
        var heading = r.Number("heading", -360f, 360f);
        var size = kind == PlaceKind.Bay
            ? r.Size("size", 2f, 10f, new Vector2(2.8f, 5.6f))
            : r.Size("size", 2f, 14f, new Vector2(4f, 6.5f));
        var vehicle = r.Text("vehicle");
        // "last" is read only for a bay; for the other kinds the && stops early and isLast stays
        // false.
        var isLast = kind == PlaceKind.Bay && r.Bool("last");
        string? next = null;
        string? nextPlace = null;
        Vector2? exit = null;
        // A multi place and a bay that isn't last pass the player on to another entry, so they
        // need a next vehicle and an exit; a last bay and a gauge must have neither.
        var handsOver = kind == PlaceKind.Multi || (kind == PlaceKind.Bay && !isLast);
        if (handsOver)
        {
            next = r.Text("nextVehicle");
            exit = OnGround(r, "exit", r.Point("exit", PositionLimit), groundSize);
            // Only a multi place sends its own vehicle on, so only it names where that vehicle
            // goes next.
            if (kind == PlaceKind.Multi)
            {
                nextPlace = r.Text("nextPlace");
            }
        }
        else if (r.Has("nextVehicle") || r.Has("exit"))
        {
            throw r.Fail(r.Has("nextVehicle") ? "nextVehicle" : "exit", "only a place that hands over to another vehicle has one (a bay with \"last\": false, or a multi place)");
        }
        r.Finish();
        return new PlaceEntry(id, kind, new Pose(position, heading), size, isLast, vehicle, next, nextPlace, exit);
    }

    private static SceneryEntry ReadScenery(JsonObjectReader r)
    {
        var kind = r.Choice("kind", SceneryKind.ByName);
        var position = r.Point("position", PositionLimit);
        var heading = r.Number("heading", -360f, 360f, 0f);
        VehicleKind? car = null;
        Vector2 size;
        float height;
        // Scenery shaped like a car takes its measures from the vehicle shape, so size and height
        // are not read for it.
        if (kind.ShapedByCar)
        {
            car = r.Choice("car", VehicleShapes.Names);
            var s = VehicleShapes.Size(car.Value);
            // Y is the height in the shape, so X and Z make the footprint on the ground.
            size = new Vector2(s.X, s.Z);
            height = s.Y;
        }
        else
        {
            // A kind with no default size must have one in the file.
            size = kind.DefaultSize is { } d ? r.Size("size", 0.05f, 2f * PositionLimit, d) : r.Size("size", 0.05f, 2f * PositionLimit);
            height = r.Number("height", 0.01f, 80f, kind.DefaultHeight);
        }
        var color = r.Colour("color", kind.DefaultColor);
        r.Finish();
        return new SceneryEntry(kind, new Pose(position, heading), size, height, color, car);
    }

    private static GateEntry ReadGate(JsonObjectReader r, Dictionary<string, string> ids, Vector2 groundSize)
    {
        var id = ReadId(r, ids);
        var position = OnGround(r, "position", r.Point("position", PositionLimit), groundSize);
        var heading = r.Number("heading", -360f, 360f);
        var width = r.Number("width", 2.5f, 16f);
        // The default zone is 1 m wider than the gate on each side: a 3 m gate gets 5 x 12.
        var zone = r.Size("zone", 1f, 40f, new Vector2(width + 2f, 12f));
        r.Finish();
        return new GateEntry(id, new Pose(position, heading), width, zone);
    }

    private static TrafficPathEntry ReadPath(JsonObjectReader r, Dictionary<string, string> ids)
    {
        var id = ReadId(r, ids);
        var closed = r.Bool("closed");
        // A loop needs three points to enclose anything; an open path needs only its two ends.
        var points = r.Points("points", closed ? 3 : 2, 64, PositionLimit);
        for (var i = 1; i < points.Count; i++)
        {
            // Compares each point with the one before it and blames the later; exactly 0.5 m apart
            // is accepted.
            if (Vector2.Distance(points[i - 1], points[i]) < 0.5f)
            {
                throw r.Fail($"points[{i}]", "lies on the point before it (control points must be at least 0.5 m apart)");
            }
        }
        r.Finish();
        return new TrafficPathEntry(id, closed, points);
    }

    private static TrafficCarEntry ReadTrafficCar(JsonObjectReader r, Dictionary<string, string> ids)
    {
        var id = ReadId(r, ids);
        var kind = r.Choice("kind", VehicleShapes.Names);
        var color = r.Colour("color", Color.FromBytes(90, 110, 160));
        // Read checks this name against the paths once the cars are read.
        var path = r.Text("path");
        var speed = r.Number("speed", 0.5f, 20f);
        var start = r.Number("start", 0f, 1f, 0f);
        r.Finish();
        return new TrafficCarEntry(id, kind, color, path, speed, start);
    }

    private static SolutionLeg ReadLeg(JsonObjectReader r)
    {
        var actor = r.Text("actor");
        var points = r.Points("points", 1, 200, PositionLimit);
        var reverse = r.Bool("reverse", false);
        // Refused only when "reverse" is true; a walking leg may still state it as false.
        if (reverse && actor == CharacterActor)
        {
            throw r.Fail("reverse", "only a vehicle leg can be driven in reverse");
        }
        r.Finish();
        return new SolutionLeg(actor, points, reverse);
    }

    /// <summary>
    /// Checks that vehicles and places name each other consistently, that every place is
    /// reached and one ends the level; marks the vehicles that wait hidden until revealed.
    /// </summary>
    private static List<VehicleEntry> CheckReferences(
        List<JsonObjectReader> vehicleReaders,
        List<VehicleEntry> vehicles,
        List<JsonObjectReader> placeReaders,
        List<PlaceEntry> places)
    {
        // ToDictionary would throw on a repeated key, but ReadId has already refused duplicate
        // ids.
        var placeById = places.ToDictionary(p => p.Id, StringComparer.Ordinal);
        var vehicleIds = vehicles.Select(v => v.Id).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < places.Count; i++)
        {
            var p = places[i];
            var r = placeReaders[i];
            if (!vehicleIds.Contains(p.Vehicle))
            {
                throw r.Fail("vehicle", $"no vehicle \"{p.Vehicle}\"");
            }
            if (p.NextVehicle is { } next)
            {
                if (!vehicleIds.Contains(next))
                {
                    throw r.Fail("nextVehicle", $"no vehicle \"{next}\"");
                }
                // A multi place may name its own vehicle as the next one, so only bays are tested.
                if (p.Kind == PlaceKind.Bay && next == p.Vehicle)
                {
                    throw r.Fail("nextVehicle", "a bay leaves its car parked for good: the next vehicle must be another one (use a multi place to send the same car on)");
                }
            }
            if (p.NextPlace is { } np)
            {
                if (!placeById.TryGetValue(np, out var target))
                {
                    throw r.Fail("nextPlace", $"no place \"{np}\"");
                }
                if (np == p.Id)
                {
                    throw r.Fail("nextPlace", "a place cannot send its vehicle back to itself");
                }
                // The vehicle sent on stays the same, so the target must be waiting for that very
                // vehicle.
                if (target.Vehicle != p.Vehicle)
                {
                    throw r.Fail("nextPlace", $"place \"{np}\" belongs to vehicle \"{target.Vehicle}\", not \"{p.Vehicle}\"");
                }
            }
        }
        for (var i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!placeById.TryGetValue(v.Destination, out var place))
            {
                throw vehicleReaders[i].Fail("destination", $"no place \"{v.Destination}\"");
            }
            // The link must hold both ways. As a place names one vehicle, two vehicles can't share
            // a destination.
            if (place.Vehicle != v.Id)
            {
                throw vehicleReaders[i].Fail("destination", $"place \"{place.Id}\" belongs to vehicle \"{place.Vehicle}\"");
            }
        }
        for (var i = 0; i < places.Count; i++)
        {
            var id = places[i].Id;
            // A place counts as reached when a vehicle starts out for it or another place sends a
            // vehicle on to it. Places naming themselves were refused above, so none can vouch for
            // itself.
            if (!vehicles.Any(v => v.Destination == id) && !places.Any(p => p.NextPlace == id))
            {
                throw placeReaders[i].Fail("id", $"no vehicle is ever sent to place \"{id}\"");
            }
        }
        if (!places.Any(p => p.Completes))
        {
            // No single entry is at fault, so the first place is named; one exists, because Read
            // requires at least one.
            throw placeReaders[0].Fail("kind", "no place of this level ends it (a bay with \"last\": true, or a gauge)");
        }
        // A vehicle waits hidden when a place of a different vehicle names it next: if a bay of
        // "a" has next vehicle "b", then "b" is hidden. A multi place handing back to its own
        // vehicle hides nothing.
        var marked = vehicles
            .Select(v => v with { StartsHidden = places.Any(p => p.NextVehicle == v.Id && p.Vehicle != v.Id) })
            .ToList();
        // Happens when, for example, two vehicles reveal each other: both would be hidden and the
        // player could enter neither.
        if (marked.All(v => v.StartsHidden))
        {
            throw vehicleReaders[0].Fail("id", "every vehicle waits to be revealed by another: none can be entered at the start");
        }
        return marked;
    }
}
