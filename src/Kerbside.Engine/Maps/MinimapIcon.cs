using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Maps;

/// <summary>
/// Marks its object on the minimap with an icon while the object is active and the icon is
/// shown. Hiding it keeps it hidden across deactivation until it is shown again.
/// </summary>
public sealed class MinimapIcon : Behaviour
{
    private static readonly List<MinimapIcon> Live = new();

    static MinimapIcon() => RunStatics.Register(Live.Clear);

    public SpriteId sprite = SpriteId.Circle;

    public Color color = Color.Yellow;

    /// <summary>Size on the map display, in layout units.</summary>
    public float size = 28f;

    /// <summary>Turns the icon with its object's heading (an arrow for the player).</summary>
    public bool rotateWithObject;

    /// <summary>Shown on the map; <see cref="Hide"/> and <see cref="Show"/> switch it.</summary>
    public bool visible = true;

    /// <summary>Icons on active objects, in the order they appeared.</summary>
    public static IReadOnlyList<MinimapIcon> All => Live;

    public void Show() => visible = true;

    public void Hide() => visible = false;

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected internal override void OnDisable() => Live.Remove(this);
}
