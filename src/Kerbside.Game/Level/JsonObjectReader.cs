/*
 * Turns a parsed JSON element into typed, range-checked values for level loading, throwing
 * LevelFormatException at the first problem. The constructor indexes the object's fields by name;
 * the public getters then go through Required or TryGet, which record the name as asked for, and
 * hand the element to a private Read method that checks its kind. Nested objects and array items
 * become readers of their own, each with a longer path and its own record of names. Finish
 * compares that record with the fields present, so a caller runs it after its last getter, once on
 * each reader.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>
/// Reads one JSON object of a level file field by field, checking each type and range as it
/// goes and refusing fields it was never asked for (a typo must not pass as a default).
/// Every refusal names the file and the field's path.
/// </summary>
internal sealed class JsonObjectReader
{
    /// <summary>
    /// The elements stay views into their JsonDocument, so a reader has to be used before that
    /// document is disposed. Names compare by exact case: "Width" does not satisfy a request for
    /// "width" and ends up as an unknown field.
    /// </summary>
    private readonly Dictionary<string, JsonElement> fields = new(StringComparer.Ordinal);
    /// <summary>
    /// Names asked for so far, whether or not the file has them; Finish relies on it.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public JsonObjectReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(file, path, $"expected an object, found {Describe(element)}");
        }
        foreach (var p in element.EnumerateObject())
        {
            // EnumerateObject yields repeated names one by one, so a failed TryAdd is what reveals
            // a duplicate. Without it one of the two values would be dropped silently.
            if (!fields.TryAdd(p.Name, p.Value))
            {
                throw new LevelFormatException(file, FieldPath(p.Name), "given twice");
            }
        }
    }

    public string File { get; }

    /// <summary>Path of this object in the file; "(file)" for the top level.</summary>
    public string Path { get; }

    /// <summary>
    /// A field set to null counts as absent. The test does not record the name as read, so a field
    /// checked only here is still refused by Finish.
    /// </summary>
    public bool Has(string name) => fields.ContainsKey(name) && fields[name].ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Top-level fields go by their bare name, deeper ones are joined with a dot: "width" inside
    /// the object at "gates[2]" gives "gates[2].width".
    /// </summary>
    public string FieldPath(string name) => Path == "(file)" ? name : $"{Path}.{name}";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    public LevelFormatException Fail(string name, string problem) => new(File, FieldPath(name), problem);

    public float Number(string name, float min, float max) => CheckRange(name, ReadNumber(name, Required(name)), min, max);

    /// <summary>
    /// The fallback is returned as it is, without the range check; only a value from the file is
    /// held to min and max.
    /// </summary>
    public float Number(string name, float min, float max, float fallback) =>
        TryGet(name, out var e) ? CheckRange(name, ReadNumber(name, e), min, max) : fallback;

    public bool Bool(string name) => ReadBool(name, Required(name));

    public bool Bool(string name, bool fallback) => TryGet(name, out var e) ? ReadBool(name, e) : fallback;

    public string Text(string name) => ReadText(name, Required(name));

    public string? OptionalText(string name) => TryGet(name, out var e) ? ReadText(name, e) : null;

    /// <summary>A text that must be one of the given words; the problem lists them.</summary>
    public T Choice<T>(string name, IReadOnlyDictionary<string, T> options)
    {
        var text = Text(name);
        if (options.TryGetValue(text, out var value))
        {
            return value;
        }
        throw Fail(name, $"\"{text}\" is not one of {string.Join(", ", options.Keys)}");
    }

    public T Choice<T>(string name, IReadOnlyDictionary<string, T> options, T fallback) => Has(name) ? Choice(name, options) : fallback;

    /// <summary>A ground point [x, z] in metres.</summary>
    public Vector2 Point(string name, float limit) => ReadPair(name, Required(name), -limit, limit);

    public Vector2? OptionalPoint(string name, float limit) => TryGet(name, out var e) ? ReadPair(name, e, -limit, limit) : null;

    /// <summary>A size [across, along] in metres; both parts within the range.</summary>
    public Vector2 Size(string name, float min, float max) => ReadPair(name, Required(name), min, max);

    public Vector2 Size(string name, float min, float max, Vector2 fallback) => TryGet(name, out var e) ? ReadPair(name, e, min, max) : fallback;

    public Color Colour(string name, Color fallback)
    {
        if (!TryGet(name, out var e))
        {
            return fallback;
        }
        var text = ReadText(name, e);
        // The '#' is tested first, so a bare "FF0000" is refused here whatever the hex parser
        // would accept.
        if (!text.StartsWith('#') || !Color.TryParseHex(text, out var c))
        {
            throw Fail(name, $"\"{text}\" is not a colour of the form \"#RRGGBB\"");
        }
        return c;
    }

    public JsonObjectReader Object(string name) => new(File, FieldPath(name), Required(name));

    public JsonObjectReader? OptionalObject(string name) => TryGet(name, out var e) ? new JsonObjectReader(File, FieldPath(name), e) : null;

    /// <summary>The objects of an array field; an absent optional array is empty.</summary>
    public List<JsonObjectReader> Objects(string name, int minCount, int maxCount, bool required)
    {
        var list = new List<JsonObjectReader>();
        if (!TryGet(name, out var e))
        {
            if (required)
            {
                throw Fail(name, "missing");
            }
            // An optional array with a minimum count still has to be present; only a minimum of 0
            // lets it be left out.
            if (minCount > 0)
            {
                throw Fail(name, $"missing (at least {minCount} needed)");
            }
            return list;
        }
        var items = ArrayItems(name, e, minCount, maxCount);
        for (var i = 0; i < items.Count; i++)
        {
            // The index goes into the child's path, so a problem in the third item reads
            // "name[2]". An item that is not an object, null included, is refused by the child's
            // constructor.
            list.Add(new JsonObjectReader(File, $"{FieldPath(name)}[{i}]", items[i]));
        }
        return list;
    }

    /// <summary>An array of ground points [[x, z], ...].</summary>
    public List<Vector2> Points(string name, int minCount, int maxCount, float limit)
    {
        var items = ArrayItems(name, Required(name), minCount, maxCount);
        var list = new List<Vector2>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            // The indexed name is passed on only to build the error path; the lookup by plain name
            // has already been done.
            list.Add(ReadPair($"{name}[{i}]", items[i], -limit, limit));
        }
        return list;
    }

    /// <summary>Refuses any field that no read asked for.</summary>
    public void Finish()
    {
        foreach (var name in fields.Keys)
        {
            if (!read.Contains(name))
            {
                throw Fail(name, "unknown field");
            }
        }
    }

    private JsonElement Required(string name)
    {
        if (!TryGet(name, out var e))
        {
            throw Fail(name, "missing");
        }
        return e;
    }

    private bool TryGet(string name, out JsonElement element)
    {
        // Recorded before the lookup, so an optional field that is present but null is not
        // reported as unknown later.
        read.Add(name);
        if (fields.TryGetValue(name, out element) && element.ValueKind != JsonValueKind.Null)
        {
            return true;
        }
        element = default;
        return false;
    }

    private List<JsonElement> ArrayItems(string name, JsonElement e, int minCount, int maxCount)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, $"expected an array, found {Describe(e)}");
        }
        var items = e.EnumerateArray().ToList();
        if (items.Count < minCount || items.Count > maxCount)
        {
            // Words the expected count: 3 and 3 give "3", 2 with no upper limit gives "at least
            // 2", 1 and 4 give "1 to 4".
            var want = minCount == maxCount ? $"{minCount}" : maxCount == int.MaxValue ? $"at least {minCount}" : $"{minCount} to {maxCount}";
            throw Fail(name, $"has {items.Count} entries, {want} expected");
        }
        return items;
    }

    private float ReadNumber(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Fail(name, $"expected a number, found {Describe(e)}");
        }
        var v = e.GetDouble();
        // Checked while still a double, because a number such as 1e300 would become infinity in
        // the cast to float.
        if (double.IsNaN(v) || double.IsInfinity(v) || Math.Abs(v) > float.MaxValue)
        {
            throw Fail(name, "not a finite number");
        }
        return (float)v;
    }

    private float CheckRange(string name, float v, float min, float max)
    {
        // Both limits are allowed values. NaN would slip through these comparisons, which is why
        // ReadNumber rejects it beforehand.
        if (v < min || v > max)
        {
            throw Fail(name, $"{Show(v)} is out of range ({Show(min)} to {Show(max)})");
        }
        return v;
    }

    private bool ReadBool(string name, JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(name, $"expected true or false, found {Describe(e)}"),
    };

    private string ReadText(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Fail(name, $"expected a text, found {Describe(e)}");
        }
        var s = e.GetString() ?? "";
        // Trimming serves only the emptiness test; the text is returned with any surrounding
        // spaces kept.
        if (s.Trim().Length == 0)
        {
            throw Fail(name, "empty text");
        }
        return s;
    }

    private Vector2 ReadPair(string name, JsonElement e, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
        {
            throw Fail(name, $"expected a pair [x, z], found {Describe(e)}");
        }
        var x = e[0];
        var z = e[1];
        if (x.ValueKind != JsonValueKind.Number || z.ValueKind != JsonValueKind.Number)
        {
            throw Fail(name, "expected a pair of numbers [x, z]");
        }
        var a = (float)x.GetDouble();
        var b = (float)z.GetDouble();
        // One range covers both parts; Point passes -limit to limit, Size its own minimum and
        // maximum.
        if (a < min || a > max || b < min || b > max)
        {
            throw Fail(name, $"[{Show(a)}, {Show(b)}] is out of range ({Show(min)} to {Show(max)})");
        }
        return new Vector2(a, b);
    }

    /// <summary>
    /// At most three decimals and a point whatever the system's language: 2.5 stays "2.5", 12.3456
    /// becomes "12.346".
    /// </summary>
    internal static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps a long text from swamping the error message: 30 characters are cut to the first 24
    /// plus the ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";
}
