namespace Kerbside.Engine.Core;

/// <summary>A loaded (or loading) scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
    }

    public string Name { get; }

    /// <summary>False while the scene is being built: its objects get no messages yet.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<GameObject> Roots => RootList;

    internal void AddRoot(GameObject go)
    {
        if (!RootList.Contains(go))
        {
            RootList.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => RootList.Remove(go);

    public override string ToString() => Name;
}

internal static class SceneMembership
{
    /// <summary>Moves an object's subtree into another scene (after reparenting across scenes).</summary>
    public static void Move(GameObject go, Scene to)
    {
        go.Scene.RemoveRoot(go);
        Set(go, to);
    }

    private static void Set(GameObject go, Scene to)
    {
        go.Scene = to;
        foreach (var c in go.transform.Children)
        {
            Set(c.gameObject, to);
        }
    }

    public static void SetRootScene(GameObject root, Scene to)
    {
        root.Scene.RemoveRoot(root);
        Set(root, to);
        to.AddRoot(root);
    }
}

/// <summary>Records the steps of a scene's construction, so a load can spread them over frames.</summary>
public sealed class SceneBuild
{
    internal readonly List<Action> Steps = new();

    internal SceneBuild(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Adds one step of construction; an asynchronous load runs one step per frame.</summary>
    public void Step(Action step) => Steps.Add(step);
}

/// <summary>A running asynchronous scene load: honest progress from 0 to 1 and a done flag.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public string SceneName { get; internal set; } = "";
}
