using System.Numerics;

namespace Kerbside.Game.Level;

/// <summary>
/// One leg of a level's solution: the character (<see cref="Actor"/> "character") or a vehicle
/// (its id) moves through the points in order; a vehicle leg may be driven in reverse.
/// </summary>
public sealed record SolutionLeg(string Actor, IReadOnlyList<Vector2> Points, bool Reverse);
