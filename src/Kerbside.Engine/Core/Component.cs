namespace Kerbside.Engine.Core;

/// <summary>
/// A part attached to a scene object. Lifecycle messages are delivered only to
/// <see cref="Behaviour"/>s; plain components (the transform, drawing data) only hold state.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal virtual void Attach(GameObject go) => owner = go;

    /// <summary>True once this component, its object or an ancestor object has been asked to go.</summary>
    internal bool IsGoing
    {
        get
        {
            if (IsDestroyRequested)
            {
                return true;
            }
            for (var t = owner?.transform; t is not null; t = t.parent)
            {
                if (t.gameObject.IsDestroyRequested)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public List<T> GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    /// <summary>
    /// Copies this component's state from a template's component. The default copies every
    /// public instance field, remapping references into the template tree to their copies;
    /// components with private state override it and call the base.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => map.CopyPublicFields(source, this);

    public override string ToString() => $"{(owner is null ? "?" : owner.name)} ({GetType().Name})";
}
