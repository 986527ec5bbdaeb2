using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The lit lamps of a car after dark: glowing headlights and tail lights over the car model's
/// own. They are objects of the car, so they move with it and cost nothing per frame.
/// </summary>
internal static class CarLamps
{
    public const string HeadlightsName = "Headlights";
    public const string TailLightsName = "TailLights";

    private static readonly Dictionary<(VehicleKind, bool), IReadOnlyList<ModelPart>> Models = new();
    private static readonly Lock Gate = new();

    public static void AddTo(GameObject car, VehicleKind kind, LightingLook look)
    {
        if (!look.LightsOn)
        {
            return;
        }
        Lamp(car, HeadlightsName, kind, front: true, look.HeadlightGlow);
        Lamp(car, TailLightsName, kind, front: false, look.TailLightGlow);
    }

    private static void Lamp(GameObject car, string name, VehicleKind kind, bool front, Color glow)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.parts = Model(kind, front);
        r.material = new Material(Color.White) { emission = glow };
        r.castShadows = false;
    }

    /// <summary>
    /// A pair of lamps just proud of where the car model has its own (the same height and
    /// spacing), so that they cover them without flickering against them.
    /// </summary>
    private static IReadOnlyList<ModelPart> Model(VehicleKind kind, bool front)
    {
        lock (Gate)
        {
            if (Models.TryGetValue((kind, front), out var parts))
            {
                return parts;
            }
            var s = VehicleShapes.Size(kind);
            const float clearance = 0.22f;
            var lower = s.Y * (kind == VehicleKind.Van ? 0.42f : 0.46f);
            var y = clearance + (lower * 0.72f);
            var z = front ? (s.Z / 2f) + 0.05f : (-s.Z / 2f) - 0.05f;
            var x = s.X * (front ? 0.32f : 0.34f);
            var size = new Vector3((s.X * (front ? 0.22f : 0.2f)) + 0.01f, 0.14f, 0.03f);
            var colour = front ? new Color(1f, 0.97f, 0.88f) : new Color(0.9f, 0.12f, 0.1f);
            parts =
            [
                new ModelPart(PrimitiveKind.Box, new Vector3(-x, y, z), size, colour),
                new ModelPart(PrimitiveKind.Box, new Vector3(x, y, z), size, colour),
            ];
            Models[(kind, front)] = parts;
            return parts;
        }
    }
}
