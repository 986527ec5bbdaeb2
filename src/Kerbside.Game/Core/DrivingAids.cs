using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// The player's driving-aid settings: the parking sensors' sound, the rear view while
/// reversing and the ghost car of a level's best run, each kept as "true" (on, the default) or "false" in the preference store.
/// </summary>
public static class DrivingAids
{
    public static bool SensorSoundsOn() => IsOn(PrefKeys.SensorSounds);

    public static bool RearViewOn() => IsOn(PrefKeys.RearView);

    /// <summary>The ghost car of a level's best run drives beside the player.</summary>
    public static bool GhostOn() => IsOn(PrefKeys.Ghost);

    public static void SetGhost(bool on) => Prefs.SetString(PrefKeys.Ghost, on ? "true" : "false");

    public static void SetSensorSounds(bool on) => Prefs.SetString(PrefKeys.SensorSounds, on ? "true" : "false");

    public static void SetRearView(bool on) => Prefs.SetString(PrefKeys.RearView, on ? "true" : "false");

    // Unlike the sound settings, an absent key is not written: it reads as on until the player chooses.
    private static bool IsOn(string key) => !Prefs.HasKey(key) || Prefs.GetString(key) == "true";
}
