using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>
/// A gauge place that ends the level: while the car stands on it the HUD gauge fills, in 4 s
/// of game time for one staying collider; full completes the level.
/// </summary>
/// <remarks>
/// After a full gauge nothing counts until the car has left the place: the completion is
/// not repeated while it stays, and the gauge stays hidden and empty meanwhile.
/// </remarks>
public sealed class SimpleParkingManager : Behaviour, ITriggerStayHandler, ITriggerExitHandler
{
    public Image? parkingFill;

    private readonly GaugeFill gauge = new();

    /// <summary>The gauge filled during this stay and is waiting for the car to leave.</summary>
    public bool IsSpent => gauge.Spent;

    protected override void Start() => gauge.Reset();

    public void OnTriggerStay(Collider other)
    {
        if (gauge.Stay(other, parkingFill))
        {
            UIHandler.instance?.Func_Complete();
            Log.Line("Level Completed");
        }
    }

    public void OnTriggerExit(Collider other) => gauge.Exit(other, parkingFill);
}
