using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Level;

/// <summary>The driven car's speed on the HUD in whole km/h; the text changes only when the number does.</summary>
public sealed class Speedometer : Behaviour
{
    public Text? readout;

    private const int MaxShown = 299;

    // Every speed a car reaches under its own power is labelled before the level starts, so
    // the first time the needle reaches a number does not allocate in the middle of a drive.
    private const int Prebuilt = 99;
    private readonly string?[] labels = new string?[MaxShown + 1];
    private GameObject? car;
    private CarController? controller;
    private int shown = -1;

    /// <summary>The speed shown, km/h.</summary>
    public int Shown => shown;

    public static string Label(int kmh) => kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";

    protected override void Awake()
    {
        for (var kmh = 0; kmh <= Prebuilt; kmh++)
        {
            labels[kmh] = Label(kmh);
        }
    }

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        var current = DrivenCar.Current;
        if (current != car)
        {
            car = current;
            controller = current?.GetComponent<CarController>();
        }
        var kmh = controller is null || !EngineObject.IsAlive(controller) ? 0 : Math.Clamp((int)MathF.Round(controller.speedKmh), 0, MaxShown);
        if (kmh == shown || readout is null)
        {
            return;
        }
        shown = kmh;
        readout.text = labels[kmh] ??= Label(kmh);
    }
}
