namespace Kerbside.Game.Parking;

/// <summary>Which end of a precise bay a front/back volume watches.</summary>
public enum TriggerType
{
    Front = 0,
    Back = 1,
}
