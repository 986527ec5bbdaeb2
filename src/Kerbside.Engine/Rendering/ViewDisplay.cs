using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Put on an image widget, shows what a camera with the same target view draws (the minimap)
/// in place of the image's sprite, tinted by the image's colour.
/// </summary>
public sealed class ViewDisplay : Behaviour
{
    public string viewName = "minimap";

    protected internal override void OnEnable() => RenderWorld.Current.AddDisplay(this);

    protected internal override void OnDisable() => RenderWorld.Current.RemoveDisplay(this);
}
