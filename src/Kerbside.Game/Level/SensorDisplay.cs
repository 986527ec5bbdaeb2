using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The parking sensors on the HUD: four bars ahead of a small car and four behind it, lit from
/// the outside in as the gap closes (their number, not only their colour, tells the step).
/// Shown while the driven car's sensors are on. It also sets the car's beeper from the
/// player's settings when a new car is taken over, and silences it once the level has ended.
/// </summary>
public sealed class SensorDisplay : Behaviour
{
    public GameObject? box;

    /// <summary>Bars ahead and behind, from the farthest step (lit first) to the nearest.</summary>
    public Image[] frontBars = [];

    public Image[] rearBars = [];

    public Color offColor = new(1f, 1f, 1f, 0.22f);

    public Color[] stepColors =
    [
        new(0.3f, 0.9f, 0.35f),
        new(0.95f, 0.9f, 0.25f),
        new(1f, 0.55f, 0.1f),
        new(0.95f, 0.2f, 0.15f),
    ];

    private GameObject? car;
    private ParkingSensors? sensors;
    private SensorBeeper? beeper;
    private bool beeps;
    private int shown = -1;

    /// <summary>Bars lit ahead and behind now.</summary>
    public int FrontStep { get; private set; }

    public int RearStep { get; private set; }

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        var current = DrivenCar.Current;
        if (current != car)
        {
            car = current;
            sensors = current?.GetComponent<ParkingSensors>();
            beeper = current?.GetComponent<SensorBeeper>();
            beeps = SoundManager.isSoundOn() && DrivingAids.SensorSoundsOn();
        }
        if (beeper is not null)
        {
            // A failed level leaves the car drivable under the panel; it beeps no more.
            beeper.sound = beeps && UIHandler.instance is not { isGameFail: true } and not { isGameComplete: true };
        }
        var on = sensors is not null && EngineObject.IsAlive(sensors) && sensors.active;
        FrontStep = on ? SensorSteps.Step(sensors!.frontDistance) : 0;
        RearStep = on ? SensorSteps.Step(sensors!.rearDistance) : 0;
        var state = on ? 1 | (FrontStep << 1) | (RearStep << 4) : 0;
        if (state == shown)
        {
            return;
        }
        shown = state;
        box?.SetActive(on);
        Light(frontBars, FrontStep);
        Light(rearBars, RearStep);
    }

    private void Light(Image[] bars, int step)
    {
        for (var i = 0; i < bars.Length; i++)
        {
            if (bars[i] is { } bar)
            {
                bar.color = i < step ? stepColors[Math.Min(step, stepColors.Length) - 1] : offColor;
            }
        }
    }
}
