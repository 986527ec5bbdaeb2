using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The settings screen's controls, wired to the sound settings and the run's sound player
/// (which lives across scenes, so the controls reach it by its instance, not by a binding).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public Text? MusicState;

    public Text? SoundState;

    public Text? ControlsState;

    public Text? SensorState;

    public Text? RearViewState;

    public Slider? musicVolume;

    public Slider? soundVolume;

    protected override void OnEnable() => Refresh();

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

    /// <summary>Switches the rear view while reversing on or off.</summary>
    public void ToggleRearView()
    {
        SoundManager.PlayClick();
        DrivingAids.SetRearView(!DrivingAids.RearViewOn());
        Refresh();
    }

    public void UpdateMusicVol(float value) => SoundController.Instance?.UpdateMusicVol(value);

    public void UpdateSoundVol(float value) => SoundController.Instance?.UpdateSoundVol(value);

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
        if (SoundController.Instance is { } player)
        {
            musicVolume?.SetValueWithoutNotify(player.getVolAudioSource());
            soundVolume?.SetValueWithoutNotify(player.getSoundAudioSource());
        }
    }
}
