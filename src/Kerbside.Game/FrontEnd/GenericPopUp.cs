/*
 * Fills a pop-up's texts and stores an action name, which is acted on only when PopUpAction runs.
 * Both public set-up methods go through Fill and differ just in the exit caption, "EXIT" or
 * "LATER". ClosePopUp destroys the object, while the "Close" action merely hides it.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Services;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>The menu's one pop-up: a title, a message, an action button run by an action name, and an optional exit button.</summary>
public sealed class GenericPopUp : Behaviour
{
    public Text? popUpTitleText;

    public Text? MsgText;

    public Text? ButtonText;

    public Text? ExitButtonText;

    /// <summary>
    /// Matched exactly, case included, in PopUpAction; a name without a case there does nothing and
    /// leaves the pop-up open.
    /// </summary>
    public string ButtonAction = "";

    public GameObject? ExitButton;

    public void SetPopUp(string Title, string Msg, string buttonText, string Action, bool HasExitButton) =>
        Fill(Title, Msg, buttonText, Action, HasExitButton, "EXIT");

    public void SetPopUpWithExit(string Title, string Msg, string buttonText, string Action, bool HasExitButton) =>
        Fill(Title, Msg, buttonText, Action, HasExitButton, "LATER");

    private void Fill(string title, string msg, string buttonText, string action, bool hasExit, string exitCaption)
    {
        SetText(popUpTitleText, title);
        SetText(MsgText, msg);
        SetText(ButtonText, buttonText);
        SetText(ExitButtonText, exitCaption);
        ButtonAction = action;
        // Set both ways, so refilling without an exit hides a button that an earlier fill showed.
        ExitButton?.SetActive(hasExit);
    }

    private static void SetText(Text? t, string value)
    {
        if (t is not null)
        {
            t.text = value;
        }
    }

    public void PopUpAction()
    {
        switch (ButtonAction)
        {
            case "OK":
                ClosePopUp();
                break;
            case "RATEUS":
                Application.OpenURL(GameSettings.StorePage(Application.identifier));
                ClosePopUp();
                break;
            case "PrivacyPolicy":
                Application.OpenURL(GameSettings.Get(GameSettings.PrivacyPolicyUrl));
                ClosePopUp();
                break;
            case "WatchVideo":
                if (UltimatePluginManager.Instance?.isAnyRewardedVideoAvailable(UltimatePluginManager.FreeCash200) == true)
                {
                    ClosePopUp();
                }
                else
                {
                    // Only the message changes; the action name stays, so another press checks
                    // availability again.
                    SetText(MsgText, "VIDEO ADS ARE NOT CURRENTLY AVAILABLE TRY LATER");
                }
                break;
            case "Close":
                // Plays no click and keeps the object, so it can be filled and shown again.
                gameObject.SetActive(false);
                break;
        }
    }

    public void ClosePopUp()
    {
        // The click plays on SoundController's own source, so destroying this object does not cut
        // it off.
        SoundManager.PlayClick();
        Destroy(gameObject);
    }
}
