using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Core;

/// <summary>
/// The player's settings beyond sound on/off and the control scheme: driving (auto-reverse,
/// steering sensitivities), the camera's first view, the frame-time overlay, the two volumes,
/// full screen and vsync. Each has its own key; a missing key reads as the default and is not
/// written until the player chooses. Truth values are "true" or "false", sensitivities and
/// volumes whole percents.
/// </summary>
public static class PlayerSettings
{
    public const int DefaultSensitivityPercent = 100;
    public const int MinSensitivityPercent = 50;
    public const int MaxSensitivityPercent = 200;

    public static bool AutoReverseOn() => Flag(PrefKeys.AutoReverse, fallback: false);

    public static void SetAutoReverse(bool on)
    {
        SetFlag(PrefKeys.AutoReverse, on);
        DrivingSettings.AutoReverse = on;
    }

    public static int KeySteeringPercent() => Sensitivity(PrefKeys.SteerSensitivityKeys);

    public static int WheelSteeringPercent() => Sensitivity(PrefKeys.SteerSensitivityWheel);

    public static void SetKeySteeringPercent(int percent)
    {
        Prefs.SetInt(PrefKeys.SteerSensitivityKeys, ClampSensitivity(percent));
        DrivingSettings.KeySteerSensitivity = KeySteeringPercent() / 100f;
    }

    public static void SetWheelSteeringPercent(int percent)
    {
        Prefs.SetInt(PrefKeys.SteerSensitivityWheel, ClampSensitivity(percent));
        DrivingSettings.WheelSteerSensitivity = WheelSteeringPercent() / 100f;
    }

    /// <summary>The view the chase camera starts in; near chase unless the player chose another.</summary>
    public static ChaseView CameraView()
    {
        var saved = Text(PrefKeys.CameraView);
        return Enum.TryParse<ChaseView>(saved, out var view) && Enum.IsDefined(view) && saved == view.ToString() ? view : ChaseView.Near;
    }

    public static void SetCameraView(ChaseView view) => Prefs.SetString(PrefKeys.CameraView, view.ToString());

    /// <summary>The frame-time overlay shows from the first frame unless the player switched it off.</summary>
    public static bool FrameTimeOverlayOn() => Flag(PrefKeys.FrameTimeOverlay, fallback: true);

    public static void SetFrameTimeOverlay(bool on) => SetFlag(PrefKeys.FrameTimeOverlay, on);

    /// <summary>The player's music volume, 0 to 1, or null while they have not set one (the music plays at its own levels).</summary>
    public static float? MusicVolume() => Volume(PrefKeys.MusicVolume);

    public static float? SoundVolume() => Volume(PrefKeys.SoundVolume);

    public static void SetMusicVolume(float volume) => Prefs.SetInt(PrefKeys.MusicVolume, Percent(volume));

    public static void SetSoundVolume(float volume) => Prefs.SetInt(PrefKeys.SoundVolume, Percent(volume));

    public static bool FullScreenOn() => Flag(PrefKeys.FullScreen, fallback: false);

    public static bool VSyncOn() => Flag(PrefKeys.VSync, fallback: true);

    public static void SetFullScreen(bool on)
    {
        SetFlag(PrefKeys.FullScreen, on);
        DisplaySettings.Of(Runtime.Current).FullScreen = on;
    }

    public static void SetVSync(bool on)
    {
        SetFlag(PrefKeys.VSync, on);
        DisplaySettings.Of(Runtime.Current).VSync = on;
    }

    /// <summary>
    /// Hands the saved driving settings to the cars of this run. An autoplay run keeps the cars
    /// as tuned: its driver plans for them, not for the player's taste.
    /// </summary>
    public static void ApplyDriving()
    {
        if (!HasStore() || LaunchOptions.Current.Autoplay is not null)
        {
            return;
        }
        DrivingSettings.AutoReverse = AutoReverseOn();
        DrivingSettings.KeySteerSensitivity = KeySteeringPercent() / 100f;
        DrivingSettings.WheelSteerSensitivity = WheelSteeringPercent() / 100f;
    }

    /// <summary>
    /// Asks the window for the saved display settings, and saves every change from then on,
    /// the window's own full-screen key included.
    /// </summary>
    public static void ApplyDisplay(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var display = DisplaySettings.Of(runtime);
        if (runtime.GetService<IPreferenceStore>() is not { } store)
        {
            return;
        }
        display.FullScreen = Reads(store, PrefKeys.FullScreen, fallback: false);
        display.VSync = Reads(store, PrefKeys.VSync, fallback: true);
        display.Changed += d =>
        {
            // Only the setting that changed is written; the other key stays as it was.
            if (Reads(store, PrefKeys.FullScreen, fallback: false) != d.FullScreen)
            {
                store.SetString(PrefKeys.FullScreen, d.FullScreen ? "true" : "false");
            }
            if (Reads(store, PrefKeys.VSync, fallback: true) != d.VSync)
            {
                store.SetString(PrefKeys.VSync, d.VSync ? "true" : "false");
            }
        };
    }

    private static bool Reads(IPreferenceStore store, string key, bool fallback) => store.HasKey(key) ? store.GetString(key) == "true" : fallback;

    private static bool HasStore() => Runtime.HasCurrent && Runtime.Current.GetService<IPreferenceStore>() is not null;

    private static bool Flag(string key, bool fallback) =>
        !HasStore() || !Prefs.HasKey(key) ? fallback : Prefs.GetString(key) == "true";

    private static void SetFlag(string key, bool on)
    {
        if (HasStore())
        {
            Prefs.SetString(key, on ? "true" : "false");
        }
    }

    private static string Text(string key) => HasStore() ? Prefs.GetString(key) : "";

    private static int Sensitivity(string key) =>
        HasStore() && Prefs.HasKey(key) ? ClampSensitivity(Prefs.GetInt(key)) : DefaultSensitivityPercent;

    private static int ClampSensitivity(int percent) => Math.Clamp(percent, MinSensitivityPercent, MaxSensitivityPercent);

    private static float? Volume(string key) => HasStore() && Prefs.HasKey(key) ? Math.Clamp(Prefs.GetInt(key), 0, 100) / 100f : null;

    private static int Percent(float volume) => (int)MathF.Round(Mathf.Clamp01(float.IsFinite(volume) ? volume : 0f) * 100f);
}
