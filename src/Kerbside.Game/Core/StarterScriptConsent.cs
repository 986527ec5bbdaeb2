using Kerbside.Engine.Core;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Core;

/// <summary>
/// The consent gate of the start scene: on the first start it shows the consent panel;
/// once the player has accepted, every start passes straight on to the menu scene.
/// </summary>
public sealed class StarterScriptConsent : Behaviour
{
    public const string ConsentRequired = "consentRequired";
    public const string Consented = "Consented";
    public const string MenuScene = "MainMenuUI";

    /// <summary>The consent panel with the accept and read-policy buttons; may be absent.</summary>
    public GameObject? panel;

    /// <summary>Shown while the menu scene loads; may be absent.</summary>
    public GameObject? LoadingText;

    protected override void Awake()
    {
        if (!Prefs.HasKey(PrefKeys.PrivacyPolicy))
        {
            Prefs.SetString(PrefKeys.PrivacyPolicy, ConsentRequired);
        }
        if (panel is null || string.Equals(Prefs.GetString(PrefKeys.PrivacyPolicy), Consented, StringComparison.Ordinal))
        {
            LoadingScene();
            return;
        }
        panel.SetActive(true);
    }

    public void AcceptBtnClicked()
    {
        Prefs.SetString(PrefKeys.PrivacyPolicy, Consented);
        LoadingScene();
    }

    public void ReadBtnClicked() => Application.OpenURL(GameSettings.Get(GameSettings.PrivacyPolicyUrl));

    public void LoadingScene()
    {
        SceneManager.LoadScene(MenuScene);
        LoadingText?.SetActive(true);
        panel?.SetActive(false);
    }
}
