using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Finds scene objects by a path of names as scripts write it: the tail of the full path
/// ("Pause/Home" matches "Canvas/Pause/Home"), active objects only unless asked otherwise.
/// Widget drivers use it too, so every script command names objects the same way.
/// </summary>
public static class ScenePaths
{
    /// <summary>
    /// Every object of the current run whose path ends with the given '/'-separated names
    /// (each name the parent of the next).
    /// </summary>
    public static List<GameObject> FindAll(string path, bool activeOnly) =>
        Runtime.Current.Queries.WithPath(path, activeOnly);

    /// <summary>
    /// The one active object at the path; throws <see cref="ScriptException"/> when none or
    /// several match, listing what was found.
    /// </summary>
    public static GameObject FindOne(string path)
    {
        var active = FindAll(path, activeOnly: true);
        if (active.Count == 1)
        {
            return active[0];
        }
        if (active.Count > 1)
        {
            throw new ScriptException($"\"{path}\" matches {active.Count} active objects: {Describe(active)}; name a parent to tell them apart");
        }
        throw new ScriptException(NotFound(path));
    }

    /// <summary>"no active object at ..." with the inactive objects of that path, when there are any.</summary>
    public static string NotFound(string path)
    {
        var all = FindAll(path, activeOnly: false);
        return all.Count == 0
            ? $"no object at \"{path}\""
            : $"no active object at \"{path}\" (inactive: {Describe(all)})";
    }

    /// <summary>The full paths of the objects, comma separated (at most a handful).</summary>
    public static string Describe(IReadOnlyList<GameObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        const int Shown = 5;
        var names = new List<string>();
        for (var i = 0; i < objects.Count && i < Shown; i++)
        {
            names.Add(objects[i].transform.Path());
        }
        var text = string.Join(", ", names);
        return objects.Count > Shown ? $"{text} and {objects.Count - Shown} more" : text;
    }
}
