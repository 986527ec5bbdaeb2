namespace Kerbside.Engine.Core;

/// <summary>
/// Static state that belongs to one run of the program. Classes that keep singletons or
/// caches in static fields register a reset here (usually from their static constructor),
/// and the host resets all of them when it starts a run, so each run (and each test)
/// begins as a freshly started program would.
/// </summary>
public static class RunStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = Resets.ToArray();
        }
        foreach (var reset in all)
        {
            reset();
        }
    }
}
