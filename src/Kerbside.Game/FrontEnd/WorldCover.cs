using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// Sits on an opaque panel that fills the screen (the loading panel): while it shows, the
/// cameras behind it are off, so that the frames of a load do not draw a world nobody sees.
/// </summary>
public sealed class WorldCover : Behaviour
{
    public Camera[] hidden = [];

    private readonly List<Camera> switchedOff = new();

    protected override void OnEnable()
    {
        foreach (var camera in hidden)
        {
            if (camera is not null && camera.enabled)
            {
                camera.enabled = false;
                switchedOff.Add(camera);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var camera in switchedOff)
        {
            if (!camera.IsDestroyed)
            {
                camera.enabled = true;
            }
        }
        switchedOff.Clear();
    }
}
