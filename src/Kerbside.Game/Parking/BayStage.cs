namespace Kerbside.Game.Parking;

/// <summary>How far a car has got into its precise bay, from the bay's own six flags.</summary>
public enum BayStage
{
    /// <summary>No volume holds the car.</summary>
    Outside,

    /// <summary>Some volumes hold it, not all four corners.</summary>
    PartlyIn,

    /// <summary>All four corners hold, but the front or back marker is not in its volume (facing the wrong way, or not far enough in).</summary>
    Lined,

    /// <summary>All six hold: "Stop Here", the settle wait runs.</summary>
    Holding,

    /// <summary>The park is final.</summary>
    Parked,
}

/// <summary>The stage of a bay from its flags, and how the bay and the HUD show each stage.</summary>
public static class BayStages
{
    public static BayStage Of(bool t0, bool t1, bool t2, bool t3, bool front, bool back, bool parked)
    {
        if (parked)
        {
            return BayStage.Parked;
        }
        if (t0 && t1 && t2 && t3)
        {
            return front && back ? BayStage.Holding : BayStage.Lined;
        }
        return t0 || t1 || t2 || t3 || front || back ? BayStage.PartlyIn : BayStage.Outside;
    }

    /// <summary>The short text the HUD shows beside the stage's icon: colour is never the only sign.</summary>
    public static string Text(BayStage stage) => stage switch
    {
        BayStage.Outside => "DRIVE INTO THE BAY",
        BayStage.PartlyIn => "KEEP GOING: NOT ALL CORNERS IN",
        BayStage.Lined => "CORNERS IN: FACE THE ARROW, NOSE TO THE END",
        BayStage.Holding => "STOP HERE: HOLD STILL",
        _ => "PARKED",
    };
}
