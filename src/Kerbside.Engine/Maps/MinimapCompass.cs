using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Maps;

/// <summary>
/// The minimap's compass: turns with its reference transform so that its needle keeps
/// pointing north (+z) on a map that turns with the player. On a widget it turns the
/// widget's rectangle; <see cref="heading"/> holds the reference's heading either way.
/// </summary>
public sealed class MinimapCompass : Behaviour
{
    public Transform? reference;

    /// <summary>The reference's heading in degrees (0 when there is none).</summary>
    public float heading { get; private set; }

    public void SetReference(Transform? t)
    {
        reference = t;
        Apply();
    }

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        if (reference is null || reference.IsDestroyed)
        {
            return;
        }
        heading = Mathf.HeadingOf(reference.forward);
        if (transform is RectTransform rt)
        {
            // Turning right (heading up) swings north to the left: counter-clockwise on screen.
            rt.rotationZ = heading;
        }
    }
}
