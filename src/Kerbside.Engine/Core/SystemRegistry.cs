namespace Kerbside.Engine.Core;

/// <summary>
/// The run's engine systems, one of each kind, kept in the order they declare
/// (<see cref="IEngineSystem.Order"/>; kinds of equal order by type name). Every slot of the
/// frame calls them in that order, whenever each was created.
/// </summary>
internal sealed class SystemRegistry
{
    private readonly List<(IEngineSystem System, int Order, string Name)> ordered = new();
    private readonly Dictionary<Type, IEngineSystem> byType = new();
    private int cursor = -1;

    public T Get<T>()
        where T : class, IEngineSystem, new()
    {
        if (byType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var created = new T();
        byType[typeof(T)] = created;
        Insert(created);
        return created;
    }

    public T? Find<T>()
        where T : class, IEngineSystem =>
        byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Calls every system in order; one created during the walk takes its turn if its place is still ahead.</summary>
    public void ForEach(Action<IEngineSystem> call)
    {
        for (cursor = 0; cursor < ordered.Count; cursor++)
        {
            call(ordered[cursor].System);
        }
        cursor = -1;
    }

    private void Insert(IEngineSystem system)
    {
        // The order is read once: a system cannot move in the frame after it has joined.
        var order = system.Order;
        var name = system.GetType().FullName ?? system.GetType().Name;
        var at = ordered.Count;
        while (at > 0 && Before(order, name, ordered[at - 1]))
        {
            at--;
        }
        ordered.Insert(at, (system, order, name));
        if (cursor >= 0 && at <= cursor)
        {
            cursor++;
        }
    }

    private static bool Before(int order, string name, (IEngineSystem System, int Order, string Name) other) =>
        order < other.Order || (order == other.Order && string.CompareOrdinal(name, other.Name) < 0);
}
