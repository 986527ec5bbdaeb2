using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The menu scene "MainMenuUI" until the real menu replaces it: the nine persistent managers
/// and a read-out of the selected group, the selected level and the cash, so that the road
/// from the consent gate on can be run and checked.
/// </summary>
public static class MainMenuStandIn
{
    public const string Name = "MainMenuUI";

    public static void Register(Runtime runtime, Catalogues catalogues)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(catalogues);
        runtime.Scenes.Register(Name, b =>
        {
            b.Step(() => PersistentManagers.Place(catalogues));
            b.Step(BuildReadout);
        });
    }

    private static void BuildReadout()
    {
        var canvas = UiBuild.Canvas("MainMenuCanvas");
        var background = UiBuild.Stretched("Background", canvas.transform);
        UiBuild.Image(background, new Color(0.16f, 0.2f, 0.28f), raycastTarget: false);
        var readout = new GameObject(nameof(SelectionReadout));
        readout.SetActive(false);
        var view = readout.AddComponent<SelectionReadout>();
        view.MissionText = UiBuild.Label("MissionText", canvas.transform, "", new Vector2(1400f, 100f), new Vector2(0f, 120f), 64, bold: true);
        view.LevelText = UiBuild.Label("LevelText", canvas.transform, "", new Vector2(1400f, 90f), new Vector2(0f, 0f), 52);
        view.CashText = UiBuild.Label("CashText", canvas.transform, "", new Vector2(1400f, 90f), new Vector2(0f, -110f), 52);
        readout.SetActive(true);
    }
}

/// <summary>Shows the selection and the wallet as the managers hold them, every frame.</summary>
public sealed class SelectionReadout : Behaviour
{
    public Text? MissionText;
    public Text? LevelText;
    public Text? CashText;

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (MissionManager.Instance is { } missions)
        {
            SetText(MissionText, missions.GetSelectedMission());
            SetText(LevelText, $"Level {missions.SelectedLevel + 1} of {missions.GetTotalLevel(missions.GetSelectedMission())}");
        }
        if (StoreManager.Instance is { } wallet)
        {
            SetText(CashText, $"Cash {wallet.GetTotalCash()}");
        }
    }

    private static void SetText(Text? label, string value)
    {
        // Only on change, so a steady menu allocates nothing per frame.
        if (label is not null && !string.Equals(label.text, value, StringComparison.Ordinal))
        {
            label.text = value;
        }
    }
}
