namespace Kerbside.Engine.Core;

/// <summary>
/// Objects and components asked to go. They stay in place until the end of the frame (or a
/// scene switch) and then leave together: their routines and delayed calls stop, OnDestroy
/// runs, and what those OnDestroy calls ask to destroy leaves in the same sweep.
/// </summary>
internal sealed class DestroyQueue(Runtime run)
{
    private readonly List<EngineObject> queue = new();
    private readonly List<(EngineObject Target, double Due)> later = new();

    public void Request(EngineObject o)
    {
        if (o.IsDestroyRequested)
        {
            return;
        }
        if (o is Transform)
        {
            Log.Error("Destroying a transform is not allowed; destroy its object");
            return;
        }
        o.IsDestroyRequested = true;
        queue.Add(o);
    }

    public void RequestLater(EngineObject o, float seconds) => later.Add((o, run.Time.GameTime + seconds));

    /// <summary>Moves the delayed destroys whose game time has come into the queue.</summary>
    public void QueueDue()
    {
        for (var i = later.Count - 1; i >= 0; i--)
        {
            if (run.Time.GameTime + 1e-6 >= later[i].Due)
            {
                Request(later[i].Target);
                later.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes everything asked to go, including what their OnDestroy asks for.</summary>
    public void Process()
    {
        while (queue.Count > 0)
        {
            run.Messages.CompactNeeded = true;
            var batch = queue.ToArray();
            queue.Clear();
            foreach (var o in batch)
            {
                if (o.IsDestroyed)
                {
                    continue;
                }
                switch (o)
                {
                    case GameObject go:
                        DestroyObject(go);
                        break;
                    case Component c:
                        DestroyComponent(c);
                        break;
                }
            }
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.activeInHierarchy)
        {
            Lifecycle.Deactivate(go);
        }
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent is null)
        {
            go.Scene.RemoveRoot(go);
        }
        else
        {
            parent.DetachChild(go.transform);
            go.transform.ClearParentForDestroy();
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                run.Routines.StopAll(b);
                run.Invoker.Cancel(b, null);
                if (b.Awoken)
                {
                    FrameMessages.Guard(b, "OnDestroy", static x => x.OnDestroy());
                }
            }
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            DestroyTree(child.gameObject);
        }
        go.IsDestroyRequested = true;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Lifecycle.DisableLive(b);
            run.Routines.StopAll(b);
            run.Invoker.Cancel(b, null);
            if (b.Awoken)
            {
                FrameMessages.Guard(b, "OnDestroy", static x => x.OnDestroy());
            }
        }
        c.IsDestroyed = true;
        if (!c.gameObject.IsDestroyed)
        {
            c.gameObject.RemoveComponent(c);
        }
    }
}
