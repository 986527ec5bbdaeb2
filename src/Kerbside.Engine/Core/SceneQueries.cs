/*
 * Searches the active scene and then the kept scene, parents before their children and siblings in
 * list order. FindFirst, FindAll and WithPath filter the single walk that AllObjects makes through
 * LiveScenes and Walk. Nothing is cached, so a search costs a fresh pass over the tree. The walk
 * is lazy and reads a list only on reaching it, so changes made while a caller enumerates can
 * still show further on.
 */
namespace Kerbside.Engine.Core;

/// <summary>Walks the live scenes: the active one, then the one that holds the objects kept across loads.</summary>
internal sealed class SceneQueries(SceneRegistry scenes)
{
    /// <summary>Every object of the live scenes, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in LiveScenes())
        {
            // The copy lets a caller add, move or remove roots in mid-walk; enumerating the list
            // itself would throw once it changed.
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var go in Walk(root))
                {
                    yield return go;
                }
            }
        }
    }

    /// <summary>
    /// T is matched by a type test, so a base class or an interface works too. The lazy walk stops
    /// at the first hit.
    /// </summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy || !EngineObject.IsAlive(go))
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (c is T t && EngineObject.IsAlive(c))
                {
                    return t;
                }
            }
        }
        return null;
    }

    public List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchy || !EngineObject.IsAlive(go))
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (c is T t && EngineObject.IsAlive(c))
                {
                    list.Add(t);
                }
            }
        }
        return list;
    }

    /// <summary>
    /// Objects whose path of names ends with the given '/'-separated names (each name must
    /// be the parent of the next).
    /// </summary>
    public List<GameObject> WithPath(string path, bool activeOnly)
    {
        // Empty names are dropped, so "/A//B/" searches like "A/B", and a path of slashes alone
        // finds nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<GameObject>();
        if (parts.Length == 0)
        {
            return found;
        }
        foreach (var go in AllObjects())
        {
            if (go.IsDestroyRequested || (activeOnly && !go.activeInHierarchy) || go.name != parts[^1])
            {
                continue;
            }
            // Checks the names upwards from the parent: for "A/B" an object B passes if its parent
            // is A, however deep A itself lies.
            var t = go.transform.parent;
            var ok = true;
            for (var i = parts.Length - 2; i >= 0; i--)
            {
                if (t is null || t.gameObject.name != parts[i])
                {
                    ok = false;
                    break;
                }
                t = t.parent;
            }
            if (ok)
            {
                found.Add(go);
            }
        }
        return found;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return scenes.Active;
        yield return scenes.Kept;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
        {
            foreach (var g in Walk(child.gameObject))
            {
                yield return g;
            }
        }
    }
}
