namespace Kerbside.Engine.Core;

/// <summary>Lets tests see component faults that the frame would otherwise only log.</summary>
public static class Debugger
{
    private static readonly List<Exception> Faults = new();

    static Debugger() => RunStatics.Register(() =>
    {
        Faults.Clear();
        IsRethrowing = false;
    });

    /// <summary>When true, a component fault escapes the frame instead of being logged (tests).</summary>
    public static bool IsRethrowing { get; set; }

    public static IReadOnlyList<Exception> ReportedFaults => Faults;

    internal static void Report(Exception e) => Faults.Add(e);
}
