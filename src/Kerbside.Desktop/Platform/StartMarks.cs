using System.Diagnostics;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Named moments of the window's start (stopwatch timestamps), kept only when a benchmark asks
/// for them, so that its trace shows where the start's time goes.
/// </summary>
internal static class StartMarks
{
    private static List<(string What, long At)>? marks;

    /// <summary>Starts keeping the marks (from none).</summary>
    public static void Keep() => marks = [];

    public static IReadOnlyList<(string What, long At)> All
    {
        get
        {
            lock (Gate)
            {
                return marks is null ? [] : [.. marks.OrderBy(m => m.At)];
            }
        }
    }

    /// <summary>Marks a moment, from any thread.</summary>
    public static void Mark(string what)
    {
        var at = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            marks?.Add((what, at));
        }
    }

    private static readonly object Gate = new();
}
