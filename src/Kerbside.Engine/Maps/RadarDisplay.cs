using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Maps;

/// <summary>
/// The round widget that shows a <see cref="RadarMap"/>: one image per marker, placed by its
/// direction and distance from the centre (far markers on the rim), kept in a pool of children.
/// The centre follows what a minimap follows, so the radar switches with it between the
/// character and the car.
/// </summary>
public sealed class RadarDisplay : Behaviour
{
    public RadarMap? radar;

    /// <summary>When set, the radar's centre is this minimap's followed target.</summary>
    public Minimap? follow;

    public float blipSize = 30f;

    private readonly ImagePool pool = new("Blip");
    private readonly List<(RadarMarker Marker, Vector2 Position)> blips = new();

    /// <summary>Markers placed at the last update.</summary>
    public int shownCount { get; private set; }

    protected internal override void LateUpdate()
    {
        if (radar is null || transform is not RectTransform area)
        {
            return;
        }
        if (follow?.target is { } target && EngineObject.IsAlive(target))
        {
            radar.center = target.transform;
        }
        radar.Blips(blips);
        // The blip stays inside the ring: its centre reaches the rim less half its size.
        var reach = (MathF.Min(area.rect.width, area.rect.height) - blipSize) / 2f;
        for (var i = 0; i < blips.Count; i++)
        {
            var (marker, p) = blips[i];
            var image = pool.Slot(i, area);
            image.rectTransform.anchoredPosition = p * reach;
            image.rectTransform.sizeDelta = new Vector2(blipSize, blipSize);
            image.sprite = marker.sprite;
            image.color = marker.color;
        }
        pool.HideFrom(blips.Count);
        shownCount = blips.Count;
    }
}
