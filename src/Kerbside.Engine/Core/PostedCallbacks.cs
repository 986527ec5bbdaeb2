namespace Kerbside.Engine.Core;

/// <summary>
/// Callbacks waiting for the main thread. Any thread may post (an outside SDK calls back on
/// its own threads); they run on the main thread in the order they were posted, each fault
/// logged without stopping the rest, and one that a callback posts runs at the next drain.
/// </summary>
public sealed class PostedCallbacks(string service)
{
    private readonly List<(string Name, Action Call)> pending = new();

    public int Count
    {
        get
        {
            lock (pending)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Queues <paramref name="call"/>; <paramref name="name"/> names it in the log line of a fault.</summary>
    public void Post(string name, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        lock (pending)
        {
            pending.Add((name, call));
        }
    }

    internal void Drain()
    {
        (string Name, Action Call)[] batch;
        lock (pending)
        {
            if (pending.Count == 0)
            {
                return;
            }
            batch = pending.ToArray();
            pending.Clear();
        }
        foreach (var (name, call) in batch)
        {
            try
            {
                call();
            }
            catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
            {
                Log.Error($"{service}: handler of {name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
