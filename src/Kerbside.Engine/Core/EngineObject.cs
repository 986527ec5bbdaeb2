namespace Kerbside.Engine.Core;

/// <summary>
/// Base of everything the engine creates and destroys: objects and their components.
/// Destruction is asked for during a frame and carried out at its end.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    public int InstanceId { get; }

    /// <summary>True once the engine has removed this object (at the end of the frame of its destroy request).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until removal, and after.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>An object that a lookup may still hand out: not null, not destroyed and not about to be (a component also goes with its object).</summary>
    public static bool IsAlive(EngineObject? o) =>
        o is not null && !o.IsDestroyed && !o.IsDestroyRequested && (o is not Component c || !c.IsGoing);

    /// <summary>Asks for the object (a whole object with its subtree, or one component) to go at the end of this frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.IsDestroyRequested)
        {
            return;
        }
        Runtime.Current.Destroys.Request(o);
    }

    /// <summary>Asks for the object to go once <paramref name="seconds"/> of game time have passed.</summary>
    public static void Destroy(EngineObject? o, float seconds)
    {
        if (o is null)
        {
            return;
        }
        if (seconds <= 0f)
        {
            Destroy(o);
            return;
        }
        Runtime.Current.Destroys.RequestLater(o, seconds);
    }

    /// <summary>Keeps an object (its root, with the subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("not a scene object", nameof(o)),
        };
        Runtime.Current.Scenes.KeepAcrossLoads(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>()
        where T : class => Runtime.Current.Queries.FindFirst<T>();

    public static List<T> FindObjectsOfType<T>()
        where T : class => Runtime.Current.Queries.FindAll<T>();

    /// <summary>Copies a template tree (what a prefab instantiation does) to the top of the active scene.</summary>
    public static GameObject Instantiate(GameObject template) => TemplateCopier.Copy(template, null, keepLocal: true);

    /// <summary>Copies a template tree under <paramref name="parent"/>, keeping its local layout.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent) => TemplateCopier.Copy(template, parent, keepLocal: true);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null)
        where T : Component
    {
        var copy = TemplateCopier.Copy(templateComponent.gameObject, parent, keepLocal: true);
        var index = templateComponent.gameObject.Components.IndexOf(templateComponent);
        return (T)copy.Components[index];
    }
}
