using Kerbside.Game.Level;

namespace Kerbside.Game.Planning;

/// <summary>
/// The planner's answer for a level: the legs of the whole run in the form of a hand-drawn
/// solution, or the reason there is none. A drive leg's points are those of the car's rear
/// axle (a drawn solution's are the body's centre): the autopilot follows them as planned.
/// </summary>
public sealed record PlannedRoute
{
    public required IReadOnlyList<SolutionLeg> Legs { get; init; }

    /// <summary>Why no route was found (one line), or null when <see cref="Legs"/> win the level.</summary>
    public string? Failure { get; init; }

    public bool Found => Failure is null;

    /// <summary>The planner's estimate of the time the run takes, seconds (walks, get-ins, drives, settles and hand-overs).</summary>
    public float EstimatedSeconds { get; init; }

    /// <summary>The safety margin round the car bodies that the route keeps, metres.</summary>
    public float Margin { get; init; }

    /// <summary>Search nodes expanded over all drives.</summary>
    public int Expansions { get; init; }

    public static PlannedRoute None(string failure) => new() { Legs = [], Failure = failure };
}
