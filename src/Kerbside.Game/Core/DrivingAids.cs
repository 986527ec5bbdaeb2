using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// The player's driving-aid settings: the parking sensors' sound and the rear view while
/// reversing, each kept as "true" (on, the default) or "false" in the preference store.
/// </summary>
public static class DrivingAids
{
    public static bool SensorSoundsOn() => IsOn(PrefKeys.SensorSounds);

    public static bool RearViewOn() => IsOn(PrefKeys.RearView);

    public static void SetSensorSounds(bool on) => Prefs.SetString(PrefKeys.SensorSounds, on ? "true" : "false");

    public static void SetRearView(bool on) => Prefs.SetString(PrefKeys.RearView, on ? "true" : "false");

    // Unlike the sound settings, an absent key is not written: it reads as on until the player chooses.
    private static bool IsOn(string key) => !Prefs.HasKey(key) || Prefs.GetString(key) == "true";
}
