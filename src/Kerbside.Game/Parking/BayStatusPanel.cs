using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Parking;

/// <summary>
/// The HUD's view of the current bay: which of its four corner volumes and its front and back
/// volumes hold the car (a filled mark for holding, a hollow ring for not, so colour is never
/// the only sign), and the stage as an icon and a short text. Redrawn only when something changes.
/// </summary>
public sealed class BayStatusPanel : Behaviour
{
    /// <summary>The box that shows while a bay is current.</summary>
    public GameObject? box;

    /// <summary>Corner marks in the order of the corner volumes 1 to 4 (front left, front right, back right, back left).</summary>
    public Image[] corners = [];

    public Image? front;

    public Image? back;

    public Image? stageIcon;

    public Text? stageText;

    public Color holdingColor = new(0.3f, 1f, 0.4f);

    public Color emptyColor = new(1f, 1f, 1f, 0.6f);

    private int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        var bay = ParkingManager.Current is { } current && IsAlive(current) && current.isActiveAndEnabled ? current : null;
        var state = bay is null ? 0 : 1 | Bit(bay.t0, 1) | Bit(bay.t1, 2) | Bit(bay.t2, 3) | Bit(bay.t3, 4) | Bit(bay.tFront, 5) | Bit(bay.tBack, 6) | ((int)bay.Stage << 7);
        if (state == shown)
        {
            return;
        }
        shown = state;
        box?.SetActive(bay is not null);
        if (bay is null)
        {
            return;
        }
        var stage = bay.Stage;
        // A parked car is frozen and its volumes no longer report it: the park itself is what holds.
        var parked = stage == BayStage.Parked;
        Mark(corners.Length > 0 ? corners[0] : null, parked || bay.t0);
        Mark(corners.Length > 1 ? corners[1] : null, parked || bay.t1);
        Mark(corners.Length > 2 ? corners[2] : null, parked || bay.t2);
        Mark(corners.Length > 3 ? corners[3] : null, parked || bay.t3);
        Mark(front, parked || bay.tFront);
        Mark(back, parked || bay.tBack);
        stageText?.text = BayStages.Text(stage);
        if (stageIcon is not null)
        {
            stageIcon.sprite = IconOf(stage);
            stageIcon.color = ParkingManager.ColorOf(stage);
        }
    }

    public static SpriteId IconOf(BayStage stage) => stage switch
    {
        BayStage.Outside => GameSprites.IconParking,
        BayStage.PartlyIn => GameSprites.ArrowUp,
        BayStage.Lined => GameSprites.IconRestart,
        BayStage.Holding => GameSprites.IconPause,
        _ => GameSprites.IconCheck,
    };

    private static int Bit(bool on, int bit) => on ? 1 << bit : 0;

    private void Mark(Image? mark, bool holding)
    {
        if (mark is null)
        {
            return;
        }
        mark.sprite = holding ? SpriteId.Circle : SpriteId.Ring;
        mark.color = holding ? holdingColor : emptyColor;
    }
}
