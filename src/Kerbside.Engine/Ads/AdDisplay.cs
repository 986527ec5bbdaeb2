using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Draws the ad of the <see cref="AdScreen"/> full screen, above every scene canvas and
/// kept across scene switches: a dimmed blocker that takes every press, the ad's card (a
/// tap on it is a click on the ad), and for an interstitial a countdown that gives way to a
/// close button; for a rewarded video a progress bar, a skip button that becomes a close
/// button at the end, and "REWARD EARNED". Its widgets are ordinary ones, so scripts click
/// "CloseAd" and "ClickAd" and read "AdCountdown" like any other.
/// </summary>
internal sealed class AdDisplay : Behaviour
{
    /// <summary>Above any canvas a scene builds.</summary>
    public const int SortingOrder = 30000;

    public const string LayerName = "AdLayer";

    public GameObject? panel;
    public Image? card;
    public Text? title;
    public Text? tagline;
    public Text? caption;
    public Text? countdown;
    public Text? reward;
    public Text? closeLabel;
    public Button? closeButton;
    public GameObject? progressBar;
    public Image? progressFill;

    private AdPresentation? shown;

    /// <summary>The display of this run, built on first use.</summary>
    public static AdDisplay Ensure()
    {
        foreach (var root in Runtime.Current.Scenes.Kept.Roots)
        {
            if (EngineObject.IsAlive(root) && root.GetComponent<AdDisplay>() is { } existing)
            {
                return existing;
            }
        }
        return Build();
    }

    /// <summary>The close button; a card that is still counting down ignores it.</summary>
    public void CloseAd() => AdScreen.Instance.Current?.Close();

    /// <summary>The tap on the ad itself; a press that began before the card was on screen is none.</summary>
    public void ClickAd()
    {
        if (card?.GetComponent<AdCardPress>() is { PressIsFresh: false })
        {
            return;
        }
        AdScreen.Instance.Current?.Click();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Brings the widgets in line with the ad on screen (or hides them).</summary>
    public void Refresh()
    {
        var ad = AdScreen.Instance.Current;
        if (panel is null)
        {
            return;
        }
        panel.SetActive(ad is not null);
        if (ad is null)
        {
            shown = null;
            return;
        }
        if (!ReferenceEquals(ad, shown))
        {
            shown = ad;
            Dress(ad);
        }
        var video = ad.Format == AdFormat.RewardedVideo;
        closeButton?.gameObject.SetActive(ad.CanClose);
        if (closeLabel is not null)
        {
            closeLabel.text = video && !ad.ReachedEnd ? "SKIP" : "CLOSE";
        }
        if (countdown is not null)
        {
            countdown.gameObject.SetActive(!video && !ad.CanClose);
            countdown.text = ad.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        progressBar?.SetActive(video);
        if (progressFill is not null)
        {
            progressFill.fillAmount = (float)ad.Progress;
        }
        reward?.gameObject.SetActive(video && ad.ReachedEnd);
    }

    private void Dress(AdPresentation ad)
    {
        if (card is not null)
        {
            card.color = ad.Creative.Accent;
            card.GetComponent<AdCardPress>()?.Shown();
        }
        if (title is not null)
        {
            title.text = ad.Creative.Title;
        }
        if (tagline is not null)
        {
            tagline.text = ad.Creative.Tagline;
        }
        if (caption is not null)
        {
            caption.text = (ad.TestMode ? "TEST AD" : "AD") + " - " + ad.Network;
        }
    }

    private static AdDisplay Build()
    {
        var root = new GameObject(LayerName, new RectTransform());
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var d = root.AddComponent<AdDisplay>();

        var blocker = Ui.Widget<Image>("AdPanel", root.transform);
        blocker.rectTransform.Stretch();
        blocker.color = new Color(0f, 0f, 0f, 0.88f);
        d.panel = blocker.gameObject;

        var cardImage = Ui.Widget<Image>(nameof(ClickAd), blocker.transform);
        Ui.Centred(cardImage.rectTransform, new Vector2(0f, 20f), new Vector2(1280f, 720f));
        cardImage.sprite = SpriteId.RoundedPanel;
        cardImage.type = ImageType.Sliced;
        cardImage.gameObject.AddComponent<Button>().onClick.AddPersistent(d, nameof(ClickAd));
        cardImage.gameObject.AddComponent<AdCardPress>();
        d.card = cardImage;

        d.title = Ui.Label(cardImage.transform, "AdTitle", 96, new Vector2(0f, 140f), new Vector2(1160f, 140f));
        d.title.bold = true;
        d.tagline = Ui.Label(cardImage.transform, "AdTagline", 44, new Vector2(0f, -10f), new Vector2(1160f, 120f));
        d.caption = Ui.Label(cardImage.transform, "AdCaption", 28, new Vector2(0f, -300f), new Vector2(1160f, 50f));

        var track = Ui.Widget<Image>("AdProgress", cardImage.transform);
        Ui.Centred(track.rectTransform, new Vector2(0f, -210f), new Vector2(1040f, 24f));
        track.color = new Color(0f, 0f, 0f, 0.45f);
        track.raycastTarget = false;
        d.progressBar = track.gameObject;
        var fill = Ui.Widget<Image>("AdProgressFill", track.transform);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        d.progressFill = fill;

        d.reward = Ui.Label(cardImage.transform, "AdReward", 56, new Vector2(0f, -130f), new Vector2(1160f, 80f));
        d.reward.text = "REWARD EARNED";
        d.reward.bold = true;
        d.reward.color = new Color(0.55f, 1f, 0.55f);

        d.countdown = Ui.Label(blocker.transform, "AdCountdown", 48, new Vector2(700f, 420f), new Vector2(120f, 80f));

        var close = Ui.Widget<Image>(nameof(CloseAd), blocker.transform);
        Ui.Centred(close.rectTransform, new Vector2(700f, 420f), new Vector2(220f, 90f));
        close.sprite = SpriteId.Button;
        close.type = ImageType.Sliced;
        close.color = new Color(0.15f, 0.15f, 0.15f);
        d.closeButton = close.gameObject.AddComponent<Button>();
        d.closeButton.onClick.AddPersistent(d, nameof(CloseAd));
        d.closeLabel = Ui.Label(close.transform, "AdCloseLabel", 36, Vector2.Zero, new Vector2(220f, 90f));
        d.closeLabel.bold = true;

        d.panel.SetActive(false);
        return d;
    }
}
