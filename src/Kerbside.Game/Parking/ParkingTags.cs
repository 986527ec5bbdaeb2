namespace Kerbside.Game.Parking;

/// <summary>The tags the parking volumes look for on a vehicle's colliders.</summary>
public static class ParkingTags
{
    /// <summary>The player's vehicle: its body and its get-in zone.</summary>
    public const string Player = "Player";

    /// <summary>The small marker at a vehicle's nose.</summary>
    public const string Front = "Front";

    /// <summary>The small marker at a vehicle's tail.</summary>
    public const string Back = "Back";
}
