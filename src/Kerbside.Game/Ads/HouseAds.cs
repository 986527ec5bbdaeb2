using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>
/// The house-ad controller's editor data: the three advertised games and the display
/// template (a dimmed screen, the game's card, which opens its store page when tapped,
/// and a close button).
/// </summary>
public static class HouseAds
{
    /// <summary>Above the scenes' canvases, below the ad networks' layer.</summary>
    public const int SortingOrder = 20000;

    public const string DisplayName = "CustomAdsDisplay";

    /// <summary>The entries, with their store pages from the settings.</summary>
    public static CustomAdsData[] Entries() =>
    [
        new()
        {
            gameSourceImage = new CustomAdsPicture(GameSprites.IconParking, new Color(0.12f, 0.45f, 0.78f), "HARBOUR HAULER"),
            urlGameLink = AdsConfig.HouseAdUrl(1),
            priorityToShow = 100,
        },
        new()
        {
            gameSourceImage = new CustomAdsPicture(GameSprites.IconGift, new Color(0.85f, 0.32f, 0.18f), "ORCHARD DASH"),
            urlGameLink = AdsConfig.HouseAdUrl(2),
            priorityToShow = 100,
        },
        new()
        {
            gameSourceImage = new CustomAdsPicture(GameSprites.IconCar, new Color(0.35f, 0.2f, 0.6f), "TUNNEL RALLY"),
            urlGameLink = AdsConfig.HouseAdUrl(3),
            priorityToShow = 100,
        },
    ];

    /// <summary>Fills a controller with the entries and an inactive display template kept under its own object.</summary>
    public static void Fill(CustomAdsController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.adsData = Entries();
        var template = BuildDisplay();
        template.transform.SetParent(controller.transform, worldPositionStays: false);
        controller.adsDisplayPrefab = template;
    }

    /// <summary>The display template, inactive.</summary>
    public static GameObject BuildDisplay()
    {
        var root = new GameObject(DisplayName, new RectTransform());
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var ad = root.AddComponent<CustomAdsURL>();

        var dim = Ui.Widget<Image>("Dim", root.transform);
        dim.rectTransform.Stretch();
        dim.color = new Color(0f, 0f, 0f, 0.7f);

        var card = Ui.Widget<Image>(nameof(CustomAdsURL.OpenURL), root.transform);
        Ui.Centred(card.rectTransform, Vector2.Zero, new Vector2(1100f, 660f));
        card.sprite = SpriteId.RoundedPanel;
        card.type = ImageType.Sliced;
        card.gameObject.AddComponent<Button>().onClick.AddPersistent(ad, nameof(CustomAdsURL.OpenURL));
        ad.graphicImage = card;

        var emblem = Ui.Widget<Image>("GameEmblem", card.transform);
        Ui.Centred(emblem.rectTransform, new Vector2(0f, 90f), new Vector2(260f, 260f));
        emblem.raycastTarget = false;
        ad.emblem = emblem;

        ad.title = Ui.Label(card.transform, "GameTitle", 80, new Vector2(0f, -120f), new Vector2(1000f, 110f));
        ad.title.bold = true;
        var play = Ui.Label(card.transform, "PlayNow", 44, new Vector2(0f, -240f), new Vector2(600f, 70f));
        play.text = "PLAY NOW";

        var close = Ui.Widget<Image>(nameof(CustomAdsURL.Close), root.transform);
        Ui.Centred(close.rectTransform, new Vector2(560f, 330f), new Vector2(110f, 110f));
        close.sprite = GameSprites.IconClose;
        close.gameObject.AddComponent<Button>().onClick.AddPersistent(ad, nameof(CustomAdsURL.Close));
        return root;
    }
}
