using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Maps;

/// <summary>Marks its object on the radar map while the component is enabled on an active object; removing the component removes the marker.</summary>
public sealed class RadarMarker : Behaviour
{
    private static readonly List<RadarMarker> Live = new();

    static RadarMarker() => RunStatics.Register(Live.Clear);

    public SpriteId sprite = SpriteId.Circle;

    public Color color = Color.Green;

    public static IReadOnlyList<RadarMarker> All => Live;

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
