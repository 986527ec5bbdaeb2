/*
 * Keeps one object's components, active flag and scene membership, and searches the tree that the
 * transforms form. Parent and child links live in the transform, so walks over the hierarchy step
 * from a transform to its gameObject and back. Construction ties object and transform together
 * before registering the object with a scene as a root. SetActive and AddComponent change the
 * state held here first, then call Lifecycle only when the effective activity calls for it.
 * Component lookups go in list order and skip destroyed components that are still listed.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kerbside.Engine.Core;

/// <summary>A scene object: a name, a tag, a transform, components and children.</summary>
[SuppressMessage("Naming", "CA1716", Justification = "the engine's own vocabulary")]
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool isActiveSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, new Transform())
    {
    }

    /// <summary>Creates an object whose transform is of a special kind (a rectangle transform for widgets).</summary>
    public GameObject(string name, Transform transform)
    {
        // Checked before anything is stored or registered, so a null transform leaves no
        // half-built object in a scene.
        ArgumentNullException.ThrowIfNull(transform);
        this.name = name;
        this.transform = transform;
        transform.Attach(this);
        // The transform takes index 0 of the component list, so the ordinary lookups find it like
        // any other component.
        components.Add(transform);
        Scene = Runtime.Current.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public Transform transform { get; }

    /// <summary>The scene that holds this object (for objects kept across loads, the keep-alive scene).</summary>
    public Scene Scene { get; internal set; }

    internal List<Component> Components => components;

    /// <summary>
    /// A view of the live list rather than a copy: it follows later additions and removals, and may
    /// include destroyed components until RemoveComponent takes them out.
    /// </summary>
    public IReadOnlyList<Component> AllComponents => components;

    public bool activeSelf => isActiveSelf;

    /// <summary>
    /// Walks up through the parents, so one inactive ancestor makes the whole branch inactive. It
    /// is also false while the scene is not live, even if each flag is true.
    /// </summary>
    public bool activeInHierarchy =>
        isActiveSelf && !IsDestroyed && Scene.IsLive && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    /// <summary>Whether the object would be active once its scene is live (ignores the scene's state).</summary>
    internal bool ActiveInTree => isActiveSelf && (transform.parent is null || transform.parent.gameObject.ActiveInTree);

    /// <summary>
    /// The comparison is ordinal and so case-sensitive: "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (isActiveSelf == value || IsDestroyed)
        {
            return;
        }
        // Effective activity is read on both sides of the flag change, because the flag alone does
        // not decide it. Under an inactive parent, going from false to true leaves both readings
        // false, so the flag is stored and Lifecycle is not called.
        var wasActive = activeInHierarchy;
        isActiveSelf = value;
        var isActive = activeInHierarchy;
        if (!wasActive && isActive)
        {
            Lifecycle.Activate(this);
        }
        else if (wasActive && !isActive)
        {
            Lifecycle.Deactivate(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The cast throws for a type that is not a Component, and CreateInstance throws for one
        // without a public parameterless constructor.
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"cannot create {type.Name}", nameof(type)));
        AddComponent(c);
        return c;
    }

    internal void AddComponent(Component c)
    {
        // The constructor adds the transform to the list directly, so this check keeps it the only
        // one.
        if (c is Transform)
        {
            throw new ArgumentException("an object has exactly one transform");
        }
        // Attached and listed before activation, so code run by ActivateComponent can already find
        // the component through its object. On an inactive object nothing is activated here.
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy)
        {
            Lifecycle.ActivateComponent(c);
        }
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Activity is tested only while the scene is live, since activeInHierarchy is false for
        // every object before that and the search would return null at once.
        if (!includeInactive && !activeInHierarchy && Scene.IsLive)
        {
            return null;
        }
        // Own components come before the children, and each child's whole subtree before its next
        // sibling.
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        // Leaving here cuts off the whole subtree, not just this object. ActiveInTree ignores the
        // scene's state, so active objects are also collected before their scene is live.
        if (!includeInactive && !ActiveInTree)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in transform.Children)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or above it.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object's own transform and ends after the root, whose parent is null.
        // Inactive objects are searched too.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active object in the loaded scenes whose path ends with the given names.</summary>
    public static GameObject? Find(string path) => Runtime.Current.Queries.WithPath(path, activeOnly: true).FirstOrDefault();

    public static GameObject? FindWithTag(string tag) =>
        Runtime.Current.AllObjects().FirstOrDefault(g => g.activeInHierarchy && g.CompareTag(tag) && IsAlive(g));

    public override string ToString() => name;
}
