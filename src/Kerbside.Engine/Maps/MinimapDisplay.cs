using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Maps;

/// <summary>
/// The corner widget that shows a <see cref="Minimap"/>: the drawing backend fills this
/// widget's rectangle with the map's off-screen view, and this component lays the shown
/// icons over it as image widgets, one per icon, kept in a pool of children.
/// </summary>
public sealed class MinimapDisplay : Behaviour
{
    public Minimap? map;

    private readonly ImagePool pool = new("Icon");
    private readonly List<(MinimapIcon Icon, Vector2 Position)> seen = new();

    /// <summary>Icons placed at the last update.</summary>
    public int shownCount { get; private set; }

    protected internal override void LateUpdate()
    {
        if (map is null || transform is not RectTransform area)
        {
            return;
        }
        map.VisibleIcons(seen);
        var half = area.rect.size / 2f;
        for (var i = 0; i < seen.Count; i++)
        {
            var (icon, p) = seen[i];
            var image = pool.Slot(i, area);
            var rt = image.rectTransform;
            rt.anchoredPosition = p * half;
            rt.sizeDelta = new Vector2(icon.size, icon.size);
            rt.rotationZ = icon.rotateWithObject ? map.upHeading - Mathf.HeadingOf(icon.transform.forward) : 0f;
            image.sprite = icon.sprite;
            image.color = icon.color;
        }
        pool.HideFrom(seen.Count);
        shownCount = seen.Count;
    }
}
