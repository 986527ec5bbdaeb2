using Kerbside.Engine.Core;
using Kerbside.Engine.Services;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>The shown house ad: its picture, the link opened when tapped, and its close button.</summary>
public sealed class CustomAdsURL : Behaviour
{
    public string url = "";

    /// <summary>The widget that shows the entry's picture (the card).</summary>
    public Image? graphicImage;

    /// <summary>The emblem and the title drawn on the card.</summary>
    public Image? emblem;

    public Text? title;

    /// <summary>The picture now shown.</summary>
    public CustomAdsPicture? Picture { get; private set; }

    public void UpdateGraphicImage(CustomAdsPicture? image)
    {
        Picture = image;
        if (image is null)
        {
            return;
        }
        if (graphicImage is not null)
        {
            graphicImage.color = image.Background;
        }
        if (emblem is not null)
        {
            emblem.sprite = image.Emblem;
        }
        if (title is not null)
        {
            title.text = image.Title;
        }
    }

    /// <summary>Opens the link in the system browser, then closes the display.</summary>
    public void OpenURL()
    {
        Application.OpenURL(url);
        Close();
    }

    public void Close() => Destroy(gameObject);
}
