using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The settings screen's controls, wired to the saved settings and to what applies them now:
/// the run's sound player and frame-time overlay (which live across scenes, so the controls
/// reach them by their instances, not by bindings), the cars' driving settings and the window's
/// display settings. Each control saves at once.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public Text? MusicState;

    public Text? SoundState;

    public Text? ControlsState;

    public Text? SensorState;

    public Text? RearViewState;
    public Text? GhostState;

    public Text? AutoReverseState;

    public Text? CameraState;

    public Text? OverlayState;

    public Text? FullScreenState;

    public Text? VSyncState;

    public Text? MusicVolumeText;

    public Text? SoundVolumeText;

    public Text? KeySteeringText;

    public Text? WheelSteeringText;

    public Slider? musicVolume;

    public Slider? soundVolume;

    /// <summary>Whole tenths: 5 to 20 is 50% to 200%.</summary>
    public Slider? keySteering;

    public Slider? wheelSteering;

    private DisplaySettings? display;

    protected override void OnEnable()
    {
        // The window's full-screen key changes the setting too; the screen shows it at once.
        display = DisplaySettings.Of(Runtime.Current);
        display.Changed += OnDisplayChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (display is not null)
        {
            display.Changed -= OnDisplayChanged;
        }
        display = null;
    }

    private void OnDisplayChanged(DisplaySettings _) => Refresh();

    /// <summary>Flips music on or off; turning it on starts the menu music again.</summary>
    public void ToggleMusic()
    {
        SoundManager.PlayClick();
        var on = !SoundManager.isMusicOn();
        SoundManager.setMusic(on ? "true" : "false");
        if (on)
        {
            SoundController.Instance?.PlayMainMenuMusic();
        }
        else
        {
            SoundController.Instance?.StopMusic();
        }
        Refresh();
    }

    public void ToggleSound()
    {
        SoundManager.setSound(SoundManager.isSoundOn() ? "false" : "true");
        SoundManager.PlayClick();
        Refresh();
    }

    /// <summary>Switches the driving controls between the touch buttons and the steering wheel.</summary>
    public void ToggleControls()
    {
        SoundManager.PlayClick();
        Prefs.SetString(PrefKeys.Controls, Prefs.GetString(PrefKeys.Controls) == "SteeringWheel" ? "TouchScreen" : "SteeringWheel");
        Refresh();
    }

    /// <summary>Switches the parking sensors' beeps on or off.</summary>
    public void ToggleSensorSounds()
    {
        SoundManager.PlayClick();
        DrivingAids.SetSensorSounds(!DrivingAids.SensorSoundsOn());
        Refresh();
    }

    /// <summary>Switches the ghost car of a level's best run on or off.</summary>
    public void ToggleGhost()
    {
        SoundManager.PlayClick();
        DrivingAids.SetGhost(!DrivingAids.GhostOn());
        Refresh();
    }

    /// <summary>Switches the rear view while reversing on or off.</summary>
    public void ToggleRearView()
    {
        SoundManager.PlayClick();
        DrivingAids.SetRearView(!DrivingAids.RearViewOn());
        Refresh();
    }

    /// <summary>Brake at a standstill reverses at once, throttle goes forward (the arcade way), or the brake held a moment shifts.</summary>
    public void ToggleAutoReverse()
    {
        SoundManager.PlayClick();
        PlayerSettings.SetAutoReverse(!PlayerSettings.AutoReverseOn());
        Refresh();
    }

    /// <summary>Steps the camera's first view in a level: near, far, top-down.</summary>
    public void CycleCameraView()
    {
        SoundManager.PlayClick();
        PlayerSettings.SetCameraView(PlayerSettings.CameraView() switch
        {
            ChaseView.Near => ChaseView.Far,
            ChaseView.Far => ChaseView.TopDown,
            _ => ChaseView.Near,
        });
        Refresh();
    }

    public void ToggleFrameTimeOverlay()
    {
        SoundManager.PlayClick();
        var on = !PlayerSettings.FrameTimeOverlayOn();
        PlayerSettings.SetFrameTimeOverlay(on);
        if (FPSDisplay.Instance is { } overlay)
        {
            overlay.visible = on;
        }
        Refresh();
    }

    public void ToggleFullScreen()
    {
        SoundManager.PlayClick();
        PlayerSettings.SetFullScreen(!PlayerSettings.FullScreenOn());
        Refresh();
    }

    public void ToggleVSync()
    {
        SoundManager.PlayClick();
        PlayerSettings.SetVSync(!PlayerSettings.VSyncOn());
        Refresh();
    }

    /// <summary>The music's volume, saved, for every piece from now on.</summary>
    public void UpdateMusicVol(float value)
    {
        PlayerSettings.SetMusicVolume(value);
        SoundController.Instance?.UpdateMusicVol(value);
        ShowPercent(MusicVolumeText, "MUSIC VOLUME", value);
    }

    /// <summary>The sound effects' volume, saved; the music keeps its own.</summary>
    public void UpdateSoundVol(float value)
    {
        PlayerSettings.SetSoundVolume(value);
        SoundController.Instance?.SetEffectsVolume(value);
        ShowPercent(SoundVolumeText, "SOUND VOLUME", value);
    }

    public void UpdateKeySteering(float tenths)
    {
        PlayerSettings.SetKeySteeringPercent((int)MathF.Round(tenths * 10f));
        ShowSensitivity();
    }

    public void UpdateWheelSteering(float tenths)
    {
        PlayerSettings.SetWheelSteeringPercent((int)MathF.Round(tenths * 10f));
        ShowSensitivity();
    }

    private static void ShowPercent(Text? label, string name, float share)
    {
        if (label is not null)
        {
            label.text = string.Create(CultureInfo.InvariantCulture, $"{name}: {MathF.Round(Mathf.Clamp01(share) * 100f):0}%");
        }
    }

    private void ShowSensitivity()
    {
        if (KeySteeringText is not null)
        {
            KeySteeringText.text = string.Create(CultureInfo.InvariantCulture, $"STEERING, KEYS: {PlayerSettings.KeySteeringPercent()}%");
        }
        if (WheelSteeringText is not null)
        {
            WheelSteeringText.text = string.Create(CultureInfo.InvariantCulture, $"STEERING, WHEEL: {PlayerSettings.WheelSteeringPercent()}%");
        }
    }

    private static string OnOff(string name, bool on) => on ? name + ": ON" : name + ": OFF";

    private void Refresh()
    {
        if (MusicState is not null)
        {
            MusicState.text = SoundManager.isMusicShownOn() ? "MUSIC: ON" : "MUSIC: OFF";
        }
        if (SoundState is not null)
        {
            SoundState.text = SoundManager.isSoundShownOn() ? "SOUND: ON" : "SOUND: OFF";
        }
        if (ControlsState is not null)
        {
            ControlsState.text = Prefs.GetString(PrefKeys.Controls) == "SteeringWheel" ? "CONTROLS: WHEEL" : "CONTROLS: BUTTONS";
        }
        if (SensorState is not null)
        {
            SensorState.text = DrivingAids.SensorSoundsOn() ? "SENSOR BEEPS: ON" : "SENSOR BEEPS: OFF";
        }
        if (RearViewState is not null)
        {
            RearViewState.text = DrivingAids.RearViewOn() ? "REAR VIEW: ON" : "REAR VIEW: OFF";
        }
        if (GhostState is not null)
        {
            GhostState.text = DrivingAids.GhostOn() ? "GHOST CAR: ON" : "GHOST CAR: OFF";
        }
        if (AutoReverseState is not null)
        {
            AutoReverseState.text = OnOff("AUTO REVERSE", PlayerSettings.AutoReverseOn());
        }
        if (CameraState is not null)
        {
            CameraState.text = PlayerSettings.CameraView() switch
            {
                ChaseView.Far => "CAMERA: FAR",
                ChaseView.TopDown => "CAMERA: TOP-DOWN",
                _ => "CAMERA: NEAR",
            };
        }
        if (OverlayState is not null)
        {
            OverlayState.text = OnOff("FRAME TIME", PlayerSettings.FrameTimeOverlayOn());
        }
        if (FullScreenState is not null)
        {
            FullScreenState.text = OnOff("FULL SCREEN", display?.FullScreen ?? PlayerSettings.FullScreenOn());
        }
        if (VSyncState is not null)
        {
            VSyncState.text = OnOff("VSYNC", PlayerSettings.VSyncOn());
        }
        keySteering?.SetValueWithoutNotify(PlayerSettings.KeySteeringPercent() / 10f);
        wheelSteering?.SetValueWithoutNotify(PlayerSettings.WheelSteeringPercent() / 10f);
        ShowSensitivity();
        if (SoundController.Instance is { } player)
        {
            var music = PlayerSettings.MusicVolume() ?? player.getVolAudioSource();
            musicVolume?.SetValueWithoutNotify(music);
            soundVolume?.SetValueWithoutNotify(player.effectsVolume);
            ShowPercent(MusicVolumeText, "MUSIC VOLUME", music);
            ShowPercent(SoundVolumeText, "SOUND VOLUME", player.effectsVolume);
        }
    }
}
