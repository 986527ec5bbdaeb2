using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The root of a widget tree drawn over the screen. It scales a reference layout to the
/// screen, matching width and height by <see cref="matchWidthOrHeight"/> (0 = width,
/// 1 = height, 0.5 = half and half, on a logarithmic scale), so a layout made for
/// 1920×1080 reads the same at other sizes. Canvases draw by <see cref="sortingOrder"/>,
/// then in the order they were enabled; widgets within one draw in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1920f, 1080f);

    public float matchWidthOrHeight = 0.5f;

    public int sortingOrder;

    /// <summary>Screen pixels per layout unit at the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = Runtime.Current.Screen;
            var w = MathF.Log2(screen.Width / MathF.Max(1f, referenceResolution.X));
            var h = MathF.Log2(screen.Height / MathF.Max(1f, referenceResolution.Y));
            return MathF.Pow(2f, w + ((h - w) * Mathf.Clamp01(matchWidthOrHeight)));
        }
    }

    /// <summary>A canvas under another canvas is a plain part of that one's tree.</summary>
    public bool isRootCanvas => transform.parent is null || transform.parent.gameObject.GetComponentInParent<Canvas>() is null;

    protected internal override void Awake() => Runtime.Current.GetSystem<UiSystem>();

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<UiSystem>().RemoveCanvas(this);

    /// <summary>Sizes the root rectangle to cover the screen in scaled layout units.</summary>
    internal void FitToScreen(RectTransform rt)
    {
        var screen = Runtime.Current.Screen;
        var sf = scaleFactor;
        var size = new Vector2(screen.Width / sf, screen.Height / sf);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var scale = new Vector3(sf, sf, 1f);
        if (rt.localScale != scale)
        {
            rt.localScale = scale;
        }
        if (rt.localRotation != Quaternion.Identity)
        {
            rt.localRotation = Quaternion.Identity;
        }
    }
}
