using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// Makes a parking place from its level data, authored inactive (getting into its vehicle
/// switches it on). A bay is painted lines with its own material, four corner volumes, a
/// front and a back volume and a <see cref="ParkingManager"/>; a gauge or multi place is a
/// glowing pad that is itself the trigger, with a <see cref="SimpleParkingManager"/> or a
/// <see cref="MultiParkingManager"/>. Every place carries a minimap icon and a radar marker.
/// Two steps: <see cref="Build"/> while the section is laid out, then <see cref="Connect"/>
/// once the section's vehicles and places all exist.
/// </summary>
public static class ParkingPlaceBuilder
{
    /// <summary>Name of the child that marks where the character is put down.</summary>
    public const string ExitName = "PlayerExitPos";

    public const string PaintName = "Paint";
    public const string PadName = "Pad";

    /// <summary>Height of the paint above the ground: over asphalt and painted scenery lines.</summary>
    private const float PaintY = 0.045f;

    private static readonly Color PadColor = new(1f, 0.82f, 0.22f, 0.85f);
    private static readonly Color PadGlow = new(0.55f, 0.42f, 0.08f);
    private static readonly Color PaintGlow = new(0.22f, 0.22f, 0.22f);
    private static readonly Color IconColor = new(0.2f, 0.75f, 1f);

    /// <summary>The place object under <paramref name="parent"/>, named after the place's id and inactive.</summary>
    public static GameObject Build(PlaceEntry entry, ParkingSceneRefs refs, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(refs);
        var go = new GameObject(entry.Id);
        go.SetActive(false);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.SetPositionAndRotation(entry.Pose.World(), entry.Pose.Rotation);
        var icon = go.AddComponent<MinimapIcon>();
        icon.sprite = GameSprites.IconParking;
        icon.color = IconColor;
        go.AddComponent<RadarMarker>().sprite = GameSprites.IconParking;
        if (entry.Exit is { } exit)
        {
            var exitPoint = new GameObject(ExitName);
            exitPoint.transform.SetParent(go.transform, false);
            exitPoint.transform.position = Ground.ToWorld(exit);
        }
        Highlight(go, entry);
        switch (entry.Kind)
        {
            case PlaceKind.Bay:
                Bay(go, entry, refs);
                break;
            case PlaceKind.Gauge:
                Pad(go, entry);
                go.AddComponent<SimpleParkingManager>().parkingFill = refs.ParkingFill;
                break;
            case PlaceKind.Multi:
                Pad(go, entry);
                Multi(go.AddComponent<MultiParkingManager>(), go, refs);
                break;
        }
        return go;
    }

    /// <summary>
    /// Wires a built place to its vehicles (by id) and, for a multi place, to the place its
    /// vehicle goes on to. Names missing from the maps leave the field empty.
    /// </summary>
    public static void Connect(
        GameObject place,
        PlaceEntry entry,
        IReadOnlyDictionary<string, GameObject> vehicles,
        IReadOnlyDictionary<string, GameObject> places)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(vehicles);
        ArgumentNullException.ThrowIfNull(places);
        var current = vehicles.GetValueOrDefault(entry.Vehicle);
        var next = entry.NextVehicle is { } n ? vehicles.GetValueOrDefault(n) : null;
        if (place.GetComponent<HandOverPlace>() is { } handOver)
        {
            handOver.currentParkingVehicle = current;
            handOver.nextParkingVehicle = next;
        }
        if (place.GetComponent<MultiParkingManager>() is { } multi)
        {
            multi.thisVehicleNextParkingPlace = entry.NextPlace is { } p ? places.GetValueOrDefault(p) : null;
        }
    }

    private static Transform? ExitOf(GameObject place) => place.transform.Find(ExitName);

    private static void Bay(GameObject go, PlaceEntry entry, ParkingSceneRefs refs)
    {
        var manager = go.AddComponent<ParkingManager>();
        var paint = go.AddComponent<MeshRenderer>();
        paint.parts = BayPaint(entry.Size);
        paint.material = new Material(ParkingManager.NotRight) { emission = PaintGlow };
        paint.castShadows = false;

        manager.ParkRenderer = paint;
        go.GetComponent<BayHighlight>()!.bay = manager;
        manager.isLastParkingPlace = entry.IsLast;
        manager.StopHere = refs.StopHere;
        HandOverParts(manager, go, refs);

        var layout = new BayLayout(entry.Size);
        for (var n = 1; n <= 4; n++)
        {
            var corner = Volume(go, $"Corner{n}", layout.Corner(n), new Vector2(BayLayout.CornerSide, BayLayout.CornerSide));
            var trigger = corner.AddComponent<ParkingTrigger>();
            trigger.tNum = n;
            trigger.tManager = manager;
        }
        var endSize = new Vector2(layout.EndWidth, layout.EndLength);
        var front = Volume(go, "FrontVolume", new Vector2(0f, layout.EndCentre), endSize).AddComponent<TriggerFrontBack>();
        front.manager = manager;
        front.triggerType = TriggerType.Front;
        var back = Volume(go, "BackVolume", new Vector2(0f, -layout.EndCentre), endSize).AddComponent<TriggerFrontBack>();
        back.manager = manager;
        back.triggerType = TriggerType.Back;
    }

    public const string MarkerName = "TargetMarker";
    public const string GlowName = "TargetGlow";

    private static readonly Color MarkerColor = new(0.25f, 0.9f, 1f);

    /// <summary>The glow over a bay's floor (pads glow already) and the marker floating above any place.</summary>
    private static void Highlight(GameObject go, PlaceEntry entry)
    {
        var highlight = go.AddComponent<BayHighlight>();
        var marker = new GameObject(MarkerName);
        marker.transform.SetParent(go.transform, false);
        marker.transform.localPosition = new Vector3(0f, highlight.markerHeight, 0f);
        var m = marker.AddComponent<MeshRenderer>();
        m.parts = BayHighlight.MarkerParts(Color.White);
        m.material = new Material(MarkerColor) { emission = new Color(0.15f, 0.6f, 0.7f) };
        m.castShadows = false;
        highlight.marker = marker.transform;
        if (entry.Kind != PlaceKind.Bay)
        {
            return;
        }
        var glow = new GameObject(GlowName);
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(0f, PaintY - 0.01f, 0f);
        glow.transform.localScale = new Vector3(entry.Size.X, 1f, entry.Size.Y);
        var g = MeshRenderer.Add(glow, PrimitiveKind.Plane, new Color(BayHighlight.TargetGlow.R, BayHighlight.TargetGlow.G, BayHighlight.TargetGlow.B, highlight.glowAlpha));
        g.castShadows = false;
        highlight.glow = g;
    }

    /// <summary>A trigger box lying in the bay's frame.</summary>
    private static GameObject Volume(GameObject bay, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bay.transform, false);
        go.transform.localPosition = new Vector3(at.X, 0.5f, at.Y);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size.X, 1f, size.Y);
        return go;
    }

    /// <summary>
    /// The painted outline: both sides and the far end, and a chevron near the far end that
    /// points the way the car's nose must face. White parts, so the material's colour shows.
    /// </summary>
    private static List<ModelPart> BayPaint(Vector2 size)
    {
        const float w = BayLayout.LineWidth;
        const float h = 0.02f;
        var hx = size.X / 2f;
        var hz = size.Y / 2f;
        var chevronZ = hz - 1.1f;
        var arm = MathF.Min(0.9f, size.X * 0.3f);
        return
        [
            new ModelPart(PrimitiveKind.Box, new Vector3(-hx, PaintY, 0f), new Vector3(w, h, size.Y), Color.White),
            new ModelPart(PrimitiveKind.Box, new Vector3(hx, PaintY, 0f), new Vector3(w, h, size.Y), Color.White),
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, PaintY, hz), new Vector3(size.X + w, h, w), Color.White),
            new ModelPart(PrimitiveKind.Box, new Vector3(-arm * 0.35f, PaintY, chevronZ), new Vector3(w * 1.5f, h, arm), Color.White, 45f),
            new ModelPart(PrimitiveKind.Box, new Vector3(arm * 0.35f, PaintY, chevronZ), new Vector3(w * 1.5f, h, arm), Color.White, -45f),
        ];
    }

    /// <summary>A gauge place: the object itself is the trigger, with a glowing pad drawn over the ground.</summary>
    private static void Pad(GameObject go, PlaceEntry entry)
    {
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(entry.Size.X, 2f, entry.Size.Y);
        zone.center = new Vector3(0f, 1f, 0f);

        var pad = new GameObject(PadName);
        pad.transform.SetParent(go.transform, false);
        pad.transform.localPosition = new Vector3(0f, PaintY, 0f);
        pad.transform.localScale = new Vector3(entry.Size.X, 0.02f, entry.Size.Y);
        var r = pad.AddComponent<MeshRenderer>();
        r.material = new Material(PadColor, GameTextures.Checker) { textureScale = entry.Size / 2f, emission = PadGlow };
        r.castShadows = false;
    }

    private static void Multi(MultiParkingManager m, GameObject go, ParkingSceneRefs refs)
    {
        m.parkingFill = refs.ParkingFill;
        HandOverParts(m, go, refs);
    }

    /// <summary>The scene parts a handing-over place uses to put the player back on foot; its exit point is its child.</summary>
    private static void HandOverParts(HandOverPlace place, GameObject go, ParkingSceneRefs refs)
    {
        place.ThirdPersonComponent = refs.ThirdPersonComponent;
        place.ThirdPersonPlayer = refs.ThirdPersonPlayer;
        place.PlayerExitPos = ExitOf(go);
        place.camManager = refs.CamManager;
        place.getOut = refs.GetOut;
        place.Fade = refs.Fade;
        place.vehicleControls = refs.VehicleControls;
        place.thirdPersonControls = refs.ThirdPersonControls;
        place._mapTarget = refs.MapTarget;
        place._compasTarget = refs.CompasTarget;
        place.gearSlider = refs.GearSlider;
    }
}
