using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// A gauge place that ends the level: while the player's vehicle stays on it the HUD gauge
/// fills (in 4 s with one vehicle collider inside); full reports the mission complete.
/// Leaving empties the gauge.
/// </summary>
/// <remarks>
/// The completion runs once per place: after a full gauge the place ignores the vehicle, so
/// the gauge is neither shown nor counted again, even if the vehicle leaves and comes back.
/// A repeated completion would only be ignored by the HUD.
/// </remarks>
public sealed class SimpleParkingManager : Behaviour, ITriggerStayHandler, ITriggerExitHandler
{
    public const string CompletedLine = "Level Completed";

    public Image? parkingFill;

    private readonly GaugeStay gauge = new();

    /// <summary>The gauge has been shown for the current stay.</summary>
    public bool IsIn => gauge.IsIn;

    public bool IsCompleted => gauge.IsCompleted;

    protected override void Start() => gauge.Begin();

    public void OnTriggerStay(Collider other)
    {
        if (gauge.Stay(other, parkingFill))
        {
            UIHandler.instance?.Func_Complete();
            Log.Line(CompletedLine);
        }
    }

    public void OnTriggerExit(Collider other) => gauge.Leave(other, parkingFill);
}
