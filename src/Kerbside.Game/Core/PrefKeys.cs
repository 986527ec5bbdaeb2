namespace Kerbside.Game.Core;

/// <summary>The fixed preference keys. Mission-group and weapon names are keys too and must differ from these.</summary>
public static class PrefKeys
{
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string CurrentUnLockedMission = "CurrentUnLockedMission";
    public const string TotalCash = "TotalCash";
    public const string SetInitialCurrency = "SetInitialCurrency";
    public const string Equiped = "_Equiped";
    public const string SetWeaponsRef = "SetWeaponsRef";
    public const string TotalGrenades = "totalGrenades";
    public const string TotalAmor = "totalAmor";
    public const string Controls = "Controls";
    public const string IsMusicOn = "isMusicON";
    public const string IsSoundOn = "isSoundON";
    public const string StarsOfPrefix = "StarsOf";
    public const string SensorSounds = "SensorSounds";
    public const string RearView = "RearView";
    public const string Ghost = "Ghost";
    public const string AutoReverse = "AutoReverse";
    public const string SteerSensitivityKeys = "SteerSensitivityKeys";
    public const string SteerSensitivityWheel = "SteerSensitivityWheel";
    public const string CameraView = "CameraView";
    public const string FrameTimeOverlay = "FrameTimeOverlay";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string FullScreen = "FullScreen";
    public const string VSync = "VSync";
    public const string KeyBindings = "KeyBindings";

    /// <summary>The one-time marker value.</summary>
    public const string Set = "Set";

    /// <summary>Every fixed key, and the rate-us keys, that catalogue names must not take.</summary>
    public static readonly IReadOnlyList<string> Fixed =
    [
        PrivacyPolicy, CurrentUnLockedMission, TotalCash, SetInitialCurrency, Equiped, SetWeaponsRef,
        TotalGrenades, TotalAmor, Controls, IsMusicOn, IsSoundOn, SensorSounds, RearView, Ghost, "Level2_RateUs", "Level5_RateUs", "Level8_RateUs",
        AutoReverse, SteerSensitivityKeys, SteerSensitivityWheel, CameraView, FrameTimeOverlay, MusicVolume, SoundVolume, FullScreen, VSync, KeyBindings,
    ];

    /// <summary>True when a catalogue name would share its key with a fixed key or a key family.</summary>
    public static bool IsReserved(string name)
    {
        if (Fixed.Contains(name, StringComparer.Ordinal))
        {
            return true;
        }
        var digits = name.AsSpan(Math.Min(name.Length, StarsOfPrefix.Length));
        return name.StartsWith(StarsOfPrefix, StringComparison.Ordinal) && !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
