/*
 * Collects a level's title, limits, vehicles, places, scenery, gates and traffic in open fields
 * and lists, then writes them in one pass as indented JSON text. A caller fills the draft in any
 * order and calls ToJson last, since it writes whatever the draft holds at that moment. ToJson
 * changes nothing in the draft, so it can be filled further and written again. Nothing here checks
 * that ids are unique or that one entry's reference to another matches. Lists keep their order in
 * the file.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kerbside.Game.Level;

namespace Kerbside.Game.Generation;

/// <summary>
/// A level section being put together by the generator, in the terms of the level file, and
/// written out as one: the file is the generator's only product, read back by the loader like
/// any hand-made section.
/// </summary>
internal sealed class SectionDraft
{
    /// <summary>
    /// Size, Height, Color and Car are left out of the file when null, so that null means "not
    /// stated" and not zero or empty.
    /// </summary>
    public sealed record Thing(SceneryKind Kind, Vector2 At, float Heading, Vector2? Size = null, float? Height = null, string? Color = null, string? Car = null);

    public sealed record Car(string Id, string Kind, string Color, Vector2 At, float Heading, string Destination);

    /// <summary>
    /// Last reaches the file only when Kind is exactly "bay"; on another kind its value is dropped.
    /// A null Size, NextVehicle, NextPlace or Exit leaves its property out.
    /// </summary>
    public sealed record Place(string Id, string Kind, Vector2 At, float Heading, Vector2? Size, string Vehicle, bool Last, string? NextVehicle, string? NextPlace, Vector2? Exit);

    public sealed record Gate(string Id, Vector2 At, float Heading, float Width);

    public string Title = "";
    /// <summary>
    /// Written as a whole number, so the level read back can differ from this value by up to half a
    /// unit: 92.4 becomes 92, and a tie goes to the even number, 92.5 also becoming 92.
    /// </summary>
    public float TimeForLevel = 120f;
    public string GuideLines = "";
    public Vector2 Ground = new(110f, 110f);
    public Vector2 Spawn;
    public float SpawnHeading;
    public List<Car> Cars { get; } = new();
    public List<Place> Places { get; } = new();
    public List<Thing> Scenery { get; } = new();
    public List<Gate> Gates { get; } = new();
    /// <summary>
    /// The points of the one traffic path a draft can hold. While this is empty no traffic is
    /// written, even if TrafficCars has entries.
    /// </summary>
    public List<Vector2> TrafficPath { get; } = new();
    public List<(string Id, string Kind, string Color, float Speed, float Start)> TrafficCars { get; } = new();

    public string ToJson()
    {
        var buffer = new MemoryStream();
        // The writer buffers its output, so this block must end, which flushes it into the stream,
        // before the bytes are read below.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("title", Title);
            w.WriteNumber("timeForLevel", MathF.Round(TimeForLevel));
            w.WriteString("guideLines", GuideLines);
            w.WriteStartObject("ground");
            Point(w, "size", Ground);
            w.WriteEndObject();
            w.WriteStartObject("spawn");
            Point(w, "position", Spawn);
            Number(w, "heading", SpawnHeading);
            w.WriteEndObject();
            w.WriteStartArray("vehicles");
            foreach (var c in Cars)
            {
                w.WriteStartObject();
                w.WriteString("id", c.Id);
                w.WriteString("kind", c.Kind);
                w.WriteString("color", c.Color);
                Point(w, "position", c.At);
                Number(w, "heading", c.Heading);
                w.WriteString("destination", c.Destination);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("places");
            foreach (var p in Places)
            {
                w.WriteStartObject();
                w.WriteString("id", p.Id);
                w.WriteString("kind", p.Kind);
                Point(w, "position", p.At);
                Number(w, "heading", p.Heading);
                if (p.Size is { } size)
                {
                    Point(w, "size", size);
                }
                w.WriteString("vehicle", p.Vehicle);
                // The flag is written for a bay even when false, but not at all for other kinds.
                if (p.Kind == "bay")
                {
                    w.WriteBoolean("last", p.Last);
                }
                if (p.NextVehicle is { } next)
                {
                    w.WriteString("nextVehicle", next);
                }
                if (p.NextPlace is { } nextPlace)
                {
                    w.WriteString("nextPlace", nextPlace);
                }
                if (p.Exit is { } exit)
                {
                    Point(w, "exit", exit);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("scenery");
            foreach (var s in Scenery)
            {
                w.WriteStartObject();
                w.WriteString("kind", s.Kind.Name);
                Point(w, "position", s.At);
                // Zero is tested before rounding: a heading of exactly 0 is left out, while 0.001
                // is still written, as 0.
                if (s.Heading != 0f)
                {
                    Number(w, "heading", s.Heading);
                }
                if (s.Size is { } size)
                {
                    Point(w, "size", size);
                }
                if (s.Height is { } height)
                {
                    Number(w, "height", height);
                }
                if (s.Color is { } color)
                {
                    w.WriteString("color", color);
                }
                if (s.Car is { } car)
                {
                    w.WriteString("car", car);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Without gates the property is missing altogether, unlike vehicles, places and
            // scenery, which are written as empty arrays.
            if (Gates.Count > 0)
            {
                w.WriteStartArray("gates");
                foreach (var g in Gates)
                {
                    w.WriteStartObject();
                    w.WriteString("id", g.Id);
                    Point(w, "position", g.At);
                    Number(w, "heading", g.Heading);
                    Number(w, "width", g.Width);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (TrafficPath.Count > 0)
            {
                w.WriteStartObject("traffic");
                w.WriteStartArray("paths");
                w.WriteStartObject();
                // Each traffic car below names its path by this same id, so the two strings must
                // change together.
                w.WriteString("id", "street");
                w.WriteBoolean("closed", true);
                w.WriteStartArray("points");
                foreach (var p in TrafficPath)
                {
                    // Points here are bare arrays inside an array, so they cannot go through
                    // Point, which writes a named property.
                    w.WriteStartArray();
                    w.WriteNumberValue(Round(p.X));
                    w.WriteNumberValue(Round(p.Y));
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteStartArray("cars");
                foreach (var (id, kind, color, speed, start) in TrafficCars)
                {
                    w.WriteStartObject();
                    w.WriteString("id", id);
                    w.WriteString("kind", kind);
                    w.WriteString("color", color);
                    w.WriteString("path", "street");
                    Number(w, "speed", speed);
                    Number(w, "start", start);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Keeps two decimals, ties going to the even digit: 0.125 becomes 0.12. It also hides float
    /// noise, as 0.1f widened to double is 0.10000000149 and comes out as 0.1. NaN or infinity
    /// passes through and makes the JSON writer throw.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);

    private static void Number(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, Round(v));

    private static void Point(Utf8JsonWriter w, string name, Vector2 p)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteEndArray();
    }

    /// <summary>
    /// Each part must be from 0 to 255, since X2 pads to two digits but does not cut: 255, 160, 8
    /// gives #FFA008, while 256 would add a third digit.
    /// </summary>
    public static string Hex(int r, int g, int b) => string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
}
