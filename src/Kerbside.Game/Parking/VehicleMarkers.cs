using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Parking;

/// <summary>
/// The small trigger volumes at a drivable car's nose ("Front") and tail ("Back") that the
/// front and back volumes of a precise bay look for. They are triggers, so they neither
/// collide nor add to the car's mass.
/// </summary>
public static class VehicleMarkers
{
    /// <summary>Side of each marker; its outer face is flush with the body's end.</summary>
    public const float Depth = 0.4f;

    /// <summary>Adds both markers under the car's root, for a body of <paramref name="bodySize"/> (width, height, length) centred on the root.</summary>
    public static (GameObject Front, GameObject Back) AddTo(GameObject car, Vector3 bodySize)
    {
        ArgumentNullException.ThrowIfNull(car);
        var end = (bodySize.Z / 2f) - (Depth / 2f);
        return (Marker(car, ParkingTags.Front, end), Marker(car, ParkingTags.Back, -end));
    }

    private static GameObject Marker(GameObject car, string tag, float z)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(Depth, Depth, Depth);
        return go;
    }
}
