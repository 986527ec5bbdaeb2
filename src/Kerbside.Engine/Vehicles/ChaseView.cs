namespace Kerbside.Engine.Vehicles;

/// <summary>The views a chase camera cycles through, in order.</summary>
public enum ChaseView
{
    Near,
    Far,

    /// <summary>Straight down over the car, its nose up the screen: a parking aid.</summary>
    TopDown,
}
