using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>The player's two sound settings, kept in the preference store as "true" (on) or anything else (off).</summary>
public static class SoundManager
{
    public static bool isMusicOn() => IsOn(PrefKeys.IsMusicOn);

    public static bool isSoundOn() => IsOn(PrefKeys.IsSoundOn);

    /// <summary>
    /// The settings as a display shows them, without the query's first-run write: a missing key
    /// reads as on, its default, and is written only by the first sound or a toggle.
    /// </summary>
    public static bool isMusicShownOn() => !Prefs.HasKey(PrefKeys.IsMusicOn) || Prefs.GetString(PrefKeys.IsMusicOn) == "true";

    public static bool isSoundShownOn() => !Prefs.HasKey(PrefKeys.IsSoundOn) || Prefs.GetString(PrefKeys.IsSoundOn) == "true";

    public static void setMusic(string value) => Prefs.SetString(PrefKeys.IsMusicOn, value ?? "");

    public static void setSound(string value) => Prefs.SetString(PrefKeys.IsSoundOn, value ?? "");

    /// <summary>The menu's click: played only with sound on and a sound player present.</summary>
    public static void PlayClick()
    {
        if (isSoundOn() && SoundController.Instance is { } player)
        {
            player.PlayButtonClick();
        }
    }

    private static bool IsOn(string key)
    {
        if (!Prefs.HasKey(key))
        {
            Prefs.SetString(key, "true");
        }
        return Prefs.GetString(key) == "true";
    }
}
