/*
 * Builds box-and-sphere part lists for cars, separate wheels, a road arrow and a walking person.
 * In a car's own frame x runs across, y up from the ground and z towards the headlights. Car looks
 * in a cache under a lock and calls BuildCar on a miss, which derives nearly every measurement
 * from VehicleShapes.Size. A car can also be drawn in pieces: a body requested without wheels,
 * plus the shared Wheel lists placed at WheelPositions. Person assembles a new list on each call.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The models of the gameplay world, composed of primitives. A list of parts is built once per
/// shape and colour and shared, so the renderer bakes each shape once.
/// </summary>
internal static class GameplayModels
{
    /// <summary>
    /// Keyed by all three inputs, so the same kind and colour has separate entries with and without
    /// wheels. Entries are never removed, so each new colour adds one for the life of the process.
    /// </summary>
    private static readonly Dictionary<(VehicleKind, Color, bool), IReadOnlyList<ModelPart>> Cars = new();
    private static readonly Lock Gate = new();

    private static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Rim = new(0.7f, 0.72f, 0.75f);
    private static readonly Color HeadLight = new(1f, 0.95f, 0.75f);
    private static readonly Color TailLight = new(0.85f, 0.1f, 0.1f);
    private static readonly Color Bumper = new(0.18f, 0.18f, 0.2f);

    /// <summary>
    /// A car of the kind: body, cabin with windows, roof, bumpers, lights and, unless the
    /// wheels are objects of their own (spinning traffic wheels), four wheels.
    /// </summary>
    public static IReadOnlyList<ModelPart> Car(VehicleKind kind, Color color, bool wheels = true)
    {
        // Held across lookup, build and store, so two threads asking for the same key get the same
        // list instance. That list is shared, so callers must not cast it back and change it.
        lock (Gate)
        {
            if (!Cars.TryGetValue((kind, color, wheels), out var parts))
            {
                parts = BuildCar(kind, color, wheels);
                Cars[(kind, color, wheels)] = parts;
            }
            return parts;
        }
    }

    /// <summary>Where a car's wheels sit, relative to its origin.</summary>
    public static IEnumerable<Vector3> WheelPositions(VehicleKind kind)
    {
        var s = VehicleShapes.Size(kind);
        // Yields left rear, left front, right rear, right front.
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var end in new[] { -1f, 1f })
            {
                // Must match the wheel placement in BuildCar, or separate wheels would sit
                // elsewhere than built-in ones. For a size 1.8 wide and 4 long, x is ±0.8 and z is
                // ±1.28. The height 0.34 leaves a 0.66 tyre 0.01 above the ground.
                yield return new Vector3(side * ((s.X / 2f) - 0.1f), 0.34f, end * s.Z * 0.32f);
            }
        }
    }

    /// <summary>One wheel as a model of its own: the tyre and the rim on its outer face (side -1 left, 1 right).</summary>
    public static IReadOnlyList<ModelPart> Wheel(float side) => side < 0f ? LeftWheel : RightWheel;

    /// <summary>
    /// Static fields initialise in textual order, so Tyre and Rim must stay declared above these
    /// two.
    /// </summary>
    private static readonly IReadOnlyList<ModelPart> LeftWheel = BuildWheel(-1f);
    private static readonly IReadOnlyList<ModelPart> RightWheel = BuildWheel(1f);

    /// <summary>
    /// The side only mirrors the rim parts outwards. The tyre face lies at 0.13, the rim reaches
    /// 0.155 and the bar 0.165, so each layer stands proud of the one beneath. The bar breaks the
    /// symmetry, which makes turning visible.
    /// </summary>
    private static IReadOnlyList<ModelPart> BuildWheel(float side) =>
    [
        new(PrimitiveKind.Box, Vector3.Zero, new Vector3(0.26f, 0.66f, 0.66f), Tyre),
        new(PrimitiveKind.Box, new Vector3(side * 0.14f, 0f, 0f), new Vector3(0.03f, 0.36f, 0.36f), Rim),
        new(PrimitiveKind.Box, new Vector3(side * 0.155f, 0f, 0f), new Vector3(0.02f, 0.5f, 0.08f), Rim),
    ];

    private static List<ModelPart> BuildCar(VehicleKind kind, Color color, bool wheels)
    {
        var s = VehicleShapes.Size(kind);
        float w = s.X, h = s.Y, l = s.Z;
        const float clearance = 0.22f;
        // Height of the painted lower body; a van's smaller share leaves more for its cabin.
        var lower = h * (kind == VehicleKind.Van ? 0.42f : 0.46f);
        var cabinLength = kind switch
        {
            VehicleKind.Van => l * 0.78f,
            VehicleKind.Pickup => l * 0.34f,
            VehicleKind.Suv => l * 0.6f,
            VehicleKind.Hatchback => l * 0.58f,
            _ => l * 0.5f,
        };
        // Negative values shift the cabin towards the tail. Only the pickup's moves forward,
        // spanning -0.09 to 0.25 of the length, to leave room for the bed.
        var cabinZ = kind switch
        {
            VehicleKind.Van => -l * 0.08f,
            VehicleKind.Pickup => l * 0.08f,
            VehicleKind.Hatchback => -l * 0.1f,
            _ => -l * 0.04f,
        };
        // What remains after clearance, lower body and 0.06 for the roof. With h = 1.5 and a 0.46
        // share: 1.5 - 0.22 - 0.69 - 0.06 = 0.53, centred at 1.175.
        var cabinHeight = h - clearance - lower - 0.06f;
        var cabinY = clearance + lower + (cabinHeight / 2f);
        // The roof slab overlaps the glass by 0.005 to leave no gap. The fourth box is slightly
        // longer than the glass, so it shows as a painted strip down the windscreen and rear
        // window.
        var parts = new List<ModelPart>
        {
            new(PrimitiveKind.Box, new Vector3(0f, clearance + (lower / 2f), 0f), new Vector3(w, lower, l), color),
            new(PrimitiveKind.Box, new Vector3(0f, cabinY, cabinZ), new Vector3(w * 0.86f, cabinHeight, cabinLength), Glass),
            new(PrimitiveKind.Box, new Vector3(0f, h - 0.03f, cabinZ), new Vector3(w * 0.88f, 0.07f, cabinLength * 0.96f), color),
            new(PrimitiveKind.Box, new Vector3(0f, cabinY, cabinZ), new Vector3(w * 0.1f, cabinHeight, cabinLength * 1.01f), color),
            new(PrimitiveKind.Box, new Vector3(0f, clearance + 0.12f, (l / 2f) + 0.03f), new Vector3(w * 0.96f, 0.2f, 0.1f), Bumper),
            new(PrimitiveKind.Box, new Vector3(0f, clearance + 0.12f, (-l / 2f) - 0.03f), new Vector3(w * 0.96f, 0.2f, 0.1f), Bumper),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            parts.Add(new ModelPart(PrimitiveKind.Box, new Vector3(side * w * 0.32f, clearance + (lower * 0.72f), (l / 2f) + 0.01f), new Vector3(w * 0.22f, 0.13f, 0.06f), HeadLight));
            parts.Add(new ModelPart(PrimitiveKind.Box, new Vector3(side * w * 0.34f, clearance + (lower * 0.72f), (-l / 2f) - 0.01f), new Vector3(w * 0.2f, 0.13f, 0.06f), TailLight));
            // Without wheels this loop is empty, while the lights above are still added for each
            // side.
            foreach (var end in wheels ? new[] { -1f, 1f } : [])
            {
                var at = new Vector3(side * ((w / 2f) - 0.1f), 0.34f, end * l * 0.32f);
                parts.Add(new ModelPart(PrimitiveKind.Box, at, new Vector3(0.26f, 0.66f, 0.66f), Tyre));
                parts.Add(new ModelPart(PrimitiveKind.Box, at + new Vector3(side * 0.14f, 0f, 0f), new Vector3(0.03f, 0.36f, 0.36f), Rim));
            }
        }
        if (kind == VehicleKind.Pickup)
        {
            // The open bed behind the cab: low sides around a dark floor.
            var bedZ = -l * 0.22f;
            // Bed and cab overlap, since the bed runs from -0.47 to 0.03 of the length.
            var bedL = l * 0.5f;
            // Raised 0.01 so that the floor's top shows above the painted body instead of lying
            // level with it.
            parts.Add(new ModelPart(PrimitiveKind.Box, new Vector3(0f, clearance + lower + 0.01f, bedZ), new Vector3(w * 0.86f, 0.03f, bedL), Bumper));
            foreach (var side in new[] { -1f, 1f })
            {
                parts.Add(new ModelPart(PrimitiveKind.Box, new Vector3(side * w * 0.46f, clearance + lower + 0.2f, bedZ), new Vector3(0.08f, 0.4f, bedL), color));
            }
            // Tailgate closing the rear end of the bed: for a length of 5 it sits at z = -2.35,
            // just inside the body's end at -2.5.
            parts.Add(new ModelPart(PrimitiveKind.Box, new Vector3(0f, clearance + lower + 0.2f, bedZ - (bedL / 2f)), new Vector3(w * 0.92f, 0.4f, 0.08f), color));
        }
        return parts;
    }

    /// <summary>An arrow painted on the road, pointing along +z, 1 × 1 (scaled by its object).</summary>
    public static readonly IReadOnlyList<ModelPart> Arrow =
    [
        new(PrimitiveKind.Box, new Vector3(0f, 0f, -0.15f), new Vector3(0.28f, 1f, 0.7f), Color.White),
        new(PrimitiveKind.Box, new Vector3(-0.17f, 0f, 0.22f), new Vector3(0.2f, 1f, 0.55f), Color.White, 40f),
        new(PrimitiveKind.Box, new Vector3(0.17f, 0f, 0.22f), new Vector3(0.2f, 1f, 0.55f), Color.White, -40f),
    ];

    /// <summary>The person on foot: legs, body, arms and head.</summary>
    public static IReadOnlyList<ModelPart> Person(Color shirt) =>
    [
        new(PrimitiveKind.Box, new Vector3(-0.1f, 0.42f, 0f), new Vector3(0.16f, 0.84f, 0.2f), new Color(0.18f, 0.22f, 0.35f)),
        new(PrimitiveKind.Box, new Vector3(0.1f, 0.42f, 0f), new Vector3(0.16f, 0.84f, 0.2f), new Color(0.18f, 0.22f, 0.35f)),
        new(PrimitiveKind.Box, new Vector3(0f, 1.15f, 0f), new Vector3(0.46f, 0.62f, 0.26f), shirt),
        new(PrimitiveKind.Box, new Vector3(-0.3f, 1.12f, 0f), new Vector3(0.12f, 0.56f, 0.14f), shirt),
        new(PrimitiveKind.Box, new Vector3(0.3f, 1.12f, 0f), new Vector3(0.12f, 0.56f, 0.14f), shirt),
        new(PrimitiveKind.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.3f, 0.32f, 0.3f), new Color(0.93f, 0.76f, 0.6f)),
        new(PrimitiveKind.Box, new Vector3(0f, 1.62f, 0.14f), new Vector3(0.2f, 0.06f, 0.04f), new Color(0.2f, 0.15f, 0.1f)),
    ];
}
