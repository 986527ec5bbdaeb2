using Kerbside.Engine.Core;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Callbacks of an outside service waiting for the main thread. They run in the order
/// they were queued; one that a callback queues runs at the next drain.
/// </summary>
internal sealed class EventQueue(string service)
{
    private readonly List<(string Name, Action Call)> pending = new();

    public int Count => pending.Count;

    public void Post(string name, Action call) => pending.Add((name, call));

    public void Drain()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var batch = pending.ToArray();
        pending.Clear();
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
