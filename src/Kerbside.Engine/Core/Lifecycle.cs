using System.Buffers;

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
        // Snapshot: messages may add components or children. Pooled, as icons and widgets are
        // shown and hidden in steady play.
        var comps = Snapshot(go.Components, out var count);
        for (var i = 0; i < count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed && go.activeInHierarchy)
            {
                ActivateBehaviour(b);
            }
        }
        Release(comps);
        var children = Snapshot(go.transform.Children, out count);
        for (var i = 0; i < count; i++)
        {
            var child = children[i];
            if (go.activeInHierarchy && child.gameObject.activeSelf)
            {
                Activate(child.gameObject);
            }
        }
        Release(children);
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = list[i];
        }
        return copy;
    }

    // Cleared, so a pooled array keeps no destroyed object alive.
    private static void Release<T>(T[] copy) => ArrayPool<T>.Shared.Return(copy, clearArray: true);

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
            rt.Messages.Track(b);
            // A fault in one component's message is logged; the activation of the rest goes on.
            FrameMessages.Guard(b, "Awake", static x => x.Awake());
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
        FrameMessages.Guard(b, "OnEnable", static x => x.OnEnable());
        if (!b.Started)
        {
            Runtime.Current.Messages.QueueStart(b);
        }
    }

    public static void DisableLive(Behaviour b)
    {
        if (!b.EnabledLive)
        {
            return;
        }
        b.EnabledLive = false;
        FrameMessages.Guard(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>The object has just stopped being active in the hierarchy.</summary>
    public static void Deactivate(GameObject go)
    {
        var rt = Runtime.Current;
        var comps = Snapshot(go.Components, out var count);
        for (var i = 0; i < count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                DisableLive(b);
                rt.Routines.StopAll(b);
            }
        }
        Release(comps);
        var children = Snapshot(go.transform.Children, out count);
        for (var i = 0; i < count; i++)
        {
            if (children[i].gameObject.activeSelf)
            {
                Deactivate(children[i].gameObject);
            }
        }
        Release(children);
    }
}
