using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Parking;

/// <summary>
/// Makes the place the current car must reach stand out from the neighbouring bays from the
/// moment it comes alive: a soft glowing floor in the colour of the bay's stage, and a marker
/// floating and bobbing above it, high enough to be seen over parked cars from the chase
/// cameras. The marker goes while the car stands right (it would hang over the chase view's
/// "Stop Here"), and the glow once the park is final. It also goes while the main camera is
/// close to it: a chase camera swinging over the bay (as it does while the car reverses in)
/// would otherwise fill a corner of the screen with the marker.
/// </summary>
public sealed class BayHighlight : Behaviour
{
    public ParkingManager? bay;

    public MeshRenderer? glow;

    public Transform? marker;

    public float markerHeight = 3.2f;

    public float bobHeight = 0.35f;

    public float bobSpeed = 2.2f;

    /// <summary>The glow's alpha: soft enough for the paint and the car to show through.</summary>
    public float glowAlpha = 0.28f;

    /// <summary>
    /// The marker hides while the main camera is nearer to it than this, metres: by then the car
    /// is at the place, and a camera passing it at the side sees it stretched over a corner.
    /// </summary>
    public float cameraClearance = 7f;

    private BayStage shown = (BayStage)(-1);
    private bool markerShown;

    protected override void OnEnable()
    {
        shown = (BayStage)(-1);
        markerShown = marker?.gameObject.activeSelf ?? false;
    }

    protected override void Update()
    {
        if (marker is not null)
        {
            var y = markerHeight + (bobHeight * MathF.Sin(Time.time * bobSpeed));
            marker.localPosition = new Vector3(0f, y, 0f);
            marker.localRotation = Mathf.Yaw(Time.time * 60f);
        }
        var stage = bay?.Stage ?? BayStage.Outside;
        var show = stage is not (BayStage.Holding or BayStage.Parked) && !CameraClose();
        if (marker is not null && show != markerShown)
        {
            markerShown = show;
            marker.gameObject.SetActive(show);
        }
        if (stage == shown)
        {
            return;
        }
        shown = stage;
        var final = stage == BayStage.Parked;
        if (glow is not null)
        {
            glow.enabled = !final;
            var c = stage == BayStage.Outside ? TargetGlow : ParkingManager.ColorOf(stage);
            glow.material.color = new Color(c.R, c.G, c.B, glowAlpha);
            glow.material.emission = new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f);
        }
    }

    private bool CameraClose() =>
        marker is not null && Camera.main is { } cam && Vector3.DistanceSquared(cam.transform.position, marker.position) < cameraClearance * cameraClearance;

    /// <summary>The glow of a bay the car has not reached yet: a cool blue-green unlike any painted line.</summary>
    public static readonly Color TargetGlow = new(0.25f, 0.9f, 1f);

    /// <summary>The floating marker: a spinning arrow that points down at the place.</summary>
    public static List<ModelPart> MarkerParts(Color color) =>
    [
        new ModelPart(PrimitiveKind.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.28f, 0.9f, 0.28f), color),
        new ModelPart(PrimitiveKind.Box, new Vector3(0f, 0.2f, 0f), new Vector3(1.1f, 0.2f, 1.1f), color, 45f),
        new ModelPart(PrimitiveKind.Box, new Vector3(0f, 0f, 0f), new Vector3(0.7f, 0.2f, 0.7f), color, 45f),
        new ModelPart(PrimitiveKind.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.3f, 0.2f, 0.3f), color, 45f),
    ];
}
