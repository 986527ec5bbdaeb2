using System.Numerics;

namespace Kerbside.Game.Level;

/// <summary>The body styles a level can place; each has its own size.</summary>
public enum VehicleKind
{
    Hatchback,
    Sedan,
    Suv,
    Van,
    Pickup,
}

/// <summary>Body sizes of the vehicle kinds, in metres.</summary>
public static class VehicleShapes
{
    public static readonly IReadOnlyDictionary<string, VehicleKind> Names = new Dictionary<string, VehicleKind>(StringComparer.Ordinal)
    {
        ["hatchback"] = VehicleKind.Hatchback,
        ["sedan"] = VehicleKind.Sedan,
        ["suv"] = VehicleKind.Suv,
        ["van"] = VehicleKind.Van,
        ["pickup"] = VehicleKind.Pickup,
    };

    /// <summary>Width (x), height (y) and length (z) of the body.</summary>
    public static Vector3 Size(VehicleKind kind) => kind switch
    {
        VehicleKind.Hatchback => new Vector3(1.75f, 1.45f, 3.9f),
        VehicleKind.Sedan => new Vector3(1.8f, 1.45f, 4.5f),
        VehicleKind.Suv => new Vector3(1.9f, 1.7f, 4.6f),
        VehicleKind.Van => new Vector3(2.0f, 2.1f, 5.2f),
        VehicleKind.Pickup => new Vector3(1.95f, 1.75f, 5.3f),
        _ => new Vector3(1.8f, 1.45f, 4.5f),
    };
}
