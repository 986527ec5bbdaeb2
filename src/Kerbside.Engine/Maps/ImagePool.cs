using Kerbside.Engine.UI;

namespace Kerbside.Engine.Maps;

/// <summary>Image children of one area, made on first need and reused, for map icons and blips.</summary>
internal sealed class ImagePool(string prefix)
{
    private readonly List<Image> images = new();

    /// <summary>The image at <paramref name="index"/>, shown, made under <paramref name="area"/> when missing.</summary>
    public Image Slot(int index, RectTransform area)
    {
        while (images.Count <= index)
        {
            var img = Ui.Widget<Image>(prefix + images.Count, area);
            img.raycastTarget = false;
            images.Add(img);
        }
        var image = images[index];
        if (!image.gameObject.activeSelf)
        {
            image.gameObject.SetActive(true);
        }
        return image;
    }

    /// <summary>Hides every image from <paramref name="used"/> on.</summary>
    public void HideFrom(int used)
    {
        for (var i = used; i < images.Count; i++)
        {
            images[i].gameObject.SetActive(false);
        }
    }
}
