/*
 * Drives the start scene's consent gate from a stored preference to either the panel or the menu.
 * Start builds a host over the given store and registers an empty menu scene, so reaching the menu
 * shows only in the name of the active scene. Tests that need an earlier answer write it to the
 * store before calling Start, because the gate decides as its scene comes up. A scene change shows
 * after the next step, which is why the menu checks follow a Step.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Core;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. These tests look objects up through
/// static calls such as GameObject.Find, so another run at the same time could get in their way.
/// </summary>
[Collection("run")]
public sealed class ConsentGateTests
{
    private static Engine.Hosting.Host Start(IPreferenceStore store, RecordingLinkOpener? opener = null) =>
        GameRun.Start(store, rt =>
        {
            Engine.UI.UiModule.Install(rt);
            rt.SetService<ILinkOpener>(opener ?? new RecordingLinkOpener());
            StartScene.Register(rt);
            rt.Scenes.Register(StarterScriptConsent.MenuScene, _ => { });
        }, StartScene.Name);

    /// <summary>
    /// The search includes inactive objects because several tests check that the panel is hidden.
    /// Single throws unless exactly one panel exists.
    /// </summary>
    private static GameObject Panel(Engine.Hosting.Host host) => ScenePaths.FindAll("ConsentCanvas/panel", activeOnly: false).Single();

    [Fact]
    public void TheFirstStartWritesConsentRequiredAndShowsThePanel()
    {
        var store = new MemoryPreferenceStore();
        using var host = Start(store);
        host.Step(3);

        Assert.Equal("consentRequired", store.GetString(PrefKeys.PrivacyPolicy));
        Assert.True(Panel(host).activeInHierarchy);
        Assert.Equal(StartScene.Name, host.Runtime.Scenes.ActiveName);
        Assert.Null(GameObject.Find("LoadingText"));
    }

    /// <summary>
    /// Only the exact text "Consented" opens the gate: a different case, a trailing space and an
    /// empty value all bring the panel back.
    /// </summary>
    [Theory]
    [InlineData("consentRequired")]
    [InlineData("consented")]
    [InlineData("Consented ")]
    [InlineData("")]
    public void AnyStoredValueButConsentedShowsThePanelAgain(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.PrivacyPolicy, stored);
        using var host = Start(store);
        host.Step(2);

        Assert.True(Panel(host).activeInHierarchy);
        // A value that is already stored is left as it was; "consentRequired" is written only
        // where the key is missing.
        Assert.Equal(stored, store.GetString(PrefKeys.PrivacyPolicy));
    }

    [Fact]
    public void AStartAfterAcceptingGoesToTheMenuWithoutThePanel()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.PrivacyPolicy, "Consented");
        using var host = Start(store);

        // Checked before the first step, so the panel must not show even while the menu is still
        // to be loaded.
        Assert.False(Panel(host).activeSelf);
        host.Step();
        Assert.Equal(StarterScriptConsent.MenuScene, host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void AcceptingStoresConsentShowsTheLoadingLabelAndLoadsTheMenu()
    {
        var store = new MemoryPreferenceStore();
        using var host = Start(store);
        host.Step();

        EngineObject.FindObjectOfType<StarterScriptConsent>()!.AcceptBtnClicked();

        // The click handler stores the answer, shows the label and hides the panel before it
        // returns. Only the scene change waits for the step below.
        Assert.Equal("Consented", store.GetString(PrefKeys.PrivacyPolicy));
        Assert.NotNull(GameObject.Find("LoadingText"));
        Assert.False(Panel(host).activeSelf);
        host.Step();
        Assert.Equal(StarterScriptConsent.MenuScene, host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void WithoutAPanelTheGateDoesNotBlock()
    {
        var store = new MemoryPreferenceStore();
        using var host = GameRun.Start(store, rt =>
        {
            // The gate component sits alone on its object, with no canvas or panel in the scene.
            rt.Scenes.Register("Gate", b => b.Step(() => new GameObject("gate").AddComponent<StarterScriptConsent>()));
            rt.Scenes.Register(StarterScriptConsent.MenuScene, _ => { });
        }, "Gate");
        host.Step();

        Assert.Equal(StarterScriptConsent.MenuScene, host.Runtime.Scenes.ActiveName);
        // The menu was reached although no consent is stored: a missing panel lets the player
        // through but does not count as accepting.
        Assert.Equal("consentRequired", store.GetString(PrefKeys.PrivacyPolicy));
    }

    [Fact]
    public void ReadingThePolicyOpensItsAddressFromTheSettings()
    {
        var opener = new RecordingLinkOpener();
        using var host = Start(new MemoryPreferenceStore(), opener);
        // The settings are replaced after the scene has started, so the test passes only if the
        // address is looked up at the click.
        host.Runtime.SetService(GameSettings.Create(name => name == "KERBSIDE_PRIVACY_POLICY_URL" ? "https://policy.example/p" : null));

        EngineObject.FindObjectOfType<StarterScriptConsent>()!.ReadBtnClicked();

        Assert.Equal(["https://policy.example/p"], opener.Opened);
        Assert.Equal(StartScene.Name, host.Runtime.Scenes.ActiveName);
    }
}
