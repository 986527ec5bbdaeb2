namespace Kerbside.Engine.Core;

/// <summary>Carries out activation and deactivation of object subtrees, in hierarchy order.</summary>
internal static class Lifecycle
{
    /// <summary>The object has just become active in the hierarchy: awake and enable its subtree.</summary>
    public static void Activate(GameObject go)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }
        // Snapshot: messages may add components or children.
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is Behaviour b && !b.IsDestroyed && go.activeInHierarchy)
            {
                ActivateBehaviour(b);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            if (go.activeInHierarchy && child.gameObject.activeSelf)
            {
                Activate(child.gameObject);
            }
        }
    }

    public static void ActivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            ActivateBehaviour(b);
        }
    }

    private static void ActivateBehaviour(Behaviour b)
    {
        var rt = Runtime.Current;
        if (!b.Awoken)
        {
            b.Awoken = true;
            rt.Track(b);
            // A fault in one component's message is logged; the activation of the rest goes on.
            Runtime.Guard(b, "Awake", static x => x.Awake());
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy)
            {
                return;
            }
        }
        if (b.enabled && !b.EnabledLive)
        {
            EnableLive(b);
        }
    }

    public static void EnableLive(Behaviour b)
    {
        if (b.EnabledLive || !b.Awoken)
        {
            if (!b.Awoken && b.gameObject.activeInHierarchy)
            {
                ActivateBehaviour(b);
            }
            return;
        }
        b.EnabledLive = true;
        Runtime.Guard(b, "OnEnable", static x => x.OnEnable());
        if (!b.Started)
        {
            Runtime.Current.QueueStart(b);
        }
    }

    public static void DisableLive(Behaviour b)
    {
        if (!b.EnabledLive)
        {
            return;
        }
        b.EnabledLive = false;
        Runtime.Guard(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>The object has just stopped being active in the hierarchy.</summary>
    public static void Deactivate(GameObject go)
    {
        var rt = Runtime.Current;
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                DisableLive(b);
                rt.Routines.StopAll(b);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            if (child.gameObject.activeSelf)
            {
                Deactivate(child.gameObject);
            }
        }
    }
}
