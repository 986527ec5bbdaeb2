using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// Compact construction of widget trees for scene builders. Every widget is an object with
/// a rectangle transform; the placement helpers chain on the rectangle.
/// </summary>
public static class Ui
{
    /// <summary>A bare widget object under <paramref name="parent"/> (centred, 100 × 100).</summary>
    public static RectTransform Element(string name, Transform? parent)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, rt);
        if (parent is not null)
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        return rt;
    }

    /// <summary>A widget of type <typeparamref name="T"/> on a bare element under <paramref name="parent"/>.</summary>
    public static T Widget<T>(string name, Transform parent)
        where T : Component, new() => Element(name, parent).gameObject.AddComponent<T>();

    /// <summary>A text that does not catch the pointer, centred on the parent's centre plus <paramref name="at"/>.</summary>
    public static Text Label(Transform parent, string name, int fontSize, Vector2 at, Vector2 size)
    {
        var t = Text(parent, name, "", fontSize, size);
        t.rectTransform.Centred(at, size);
        return t;
    }

    /// <summary>A screen canvas scaling the 1920 × 1080 layout, drawn by <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var rt = Element(name, null);
        var c = rt.gameObject.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A full-parent panel with an image (plain colour when no sprite).</summary>
    public static Image Panel(Transform parent, string name, Color color, SpriteId sprite = default)
    {
        var img = Image(parent, name, sprite, color, Vector2.Zero);
        img.rectTransform.Stretch();
        if (sprite != SpriteId.None && SpriteCatalog.SliceBorder(sprite) > 0f)
        {
            img.type = ImageType.Sliced;
        }
        return img;
    }

    public static Image Image(Transform parent, string name, SpriteId sprite, Color color, Vector2 size)
    {
        var rt = Element(name, parent);
        rt.sizeDelta = size;
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    /// <summary>An image drawn nine-sliced, so its sprite's corners keep their size (panels, frames, tracks).</summary>
    public static Image SlicedImage(Transform parent, string name, SpriteId sprite, Color color, Vector2 size)
    {
        var img = Image(parent, name, sprite, color, size);
        img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>A filled image (a bar or a gauge) starting at <paramref name="fill"/>.</summary>
    public static Image FilledImage(Transform parent, string name, SpriteId sprite, Color color, Vector2 size, FillMethod method, float fill = 1f)
    {
        var img = Image(parent, name, sprite, color, size);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = fill;
        return img;
    }

    /// <summary>A text that does not catch the pointer (labels pass presses to what lies under them).</summary>
    public static Text Text(Transform parent, string name, string text, int fontSize, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Element(name, parent);
        rt.sizeDelta = size;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.White;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A button with an image and, when <paramref name="label"/> is given, a centred child text
    /// named "Text". Name it after the operation it is bound to.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 size, string? label = null, SpriteId? sprite = null, Color? color = null, int fontSize = 40)
    {
        var img = Image(parent, name, sprite ?? SpriteId.Button, color ?? Color.White, size);
        if (SpriteCatalog.SliceBorder(img.sprite) > 0f)
        {
            img.type = ImageType.Sliced;
        }
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label is not null)
        {
            var t = Text(img.transform, "Text", label, fontSize, Vector2.Zero, TextAnchor.MiddleCenter, Color.White);
            t.rectTransform.Stretch();
        }
        return b;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, bool withHandle = true, Color? fillColor = null)
    {
        var root = Element(name, parent);
        root.sizeDelta = size;
        var bg = Panel(root, "Background", new Color(0.15f, 0.15f, 0.15f, 0.9f), SpriteId.SliderTrack);
        bg.raycastTarget = true;
        var fillArea = Element("Fill Area", root);
        fillArea.Stretch();
        var fill = Panel(fillArea, "Fill", fillColor ?? new Color(0.2f, 0.75f, 0.3f), SpriteId.SliderFill);
        fill.raycastTarget = false;
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.targetGraphic = bg;
        if (withHandle)
        {
            var area = Element("Handle Slide Area", root);
            area.Stretch();
            var handle = Image(area, "Handle", SpriteId.Knob, Color.White, new Vector2(size.Y * 1.6f, 0f));
            handle.rectTransform.anchorMin = new Vector2(0f, 0f);
            handle.rectTransform.anchorMax = new Vector2(0f, 1f);
            handle.rectTransform.sizeDelta = new Vector2(size.Y * 1.6f, size.Y * 0.6f);
            s.handleRect = handle.rectTransform;
            s.targetGraphic = handle;
        }
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A scroll bar with a track and a child "Sliding Area/Handle".</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, Vector2 size, Direction direction = Direction.LeftToRight, float handleSize = 0.2f)
    {
        var track = SlicedImage(parent, name, SpriteId.SliderTrack, new Color(0.15f, 0.15f, 0.15f, 0.9f), size);
        var area = Element("Sliding Area", track.transform);
        area.Stretch();
        var handle = Panel(area, "Handle", Color.White, SpriteId.Knob);
        handle.type = ImageType.Simple;
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.direction = direction;
        bar.size = handleSize;
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        bar.UpdateVisuals();
        return bar;
    }

    /// <summary>
    /// A scroll view: the element itself (with the scroll rect and a clear image that catches
    /// drags everywhere in it), a clipping "Viewport" over it, and a "Content" inside that.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, bool horizontal, bool vertical)
    {
        var root = Image(parent, name, SpriteId.None, Color.Clear, size);
        var viewport = Element("Viewport", root.transform);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var content = Element("Content", viewport);
        content.anchorMin = Anchors.TopLeft;
        content.anchorMax = Anchors.TopLeft;
        content.pivot = Anchors.TopLeft;
        content.sizeDelta = size;
        var sr = root.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = horizontal;
        sr.vertical = vertical;
        return sr;
    }

    // Placement helpers, chained on a rectangle.

    public static RectTransform At(this RectTransform rt, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static RectTransform Size(this RectTransform rt, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>Anchors and pivots at one point of the parent (see <see cref="Anchors"/>).</summary>
    public static RectTransform Anchor(this RectTransform rt, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = point;
        rt.anchorMax = point;
        rt.pivot = point;
        return rt;
    }

    public static RectTransform Anchor(this RectTransform rt, Vector2 min, Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = min;
        rt.anchorMax = max;
        return rt;
    }

    public static RectTransform Pivot(this RectTransform rt, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.pivot = new Vector2(x, y);
        return rt;
    }

    /// <summary>Stretches over the parent leaving the given margins (left, bottom, right, top).</summary>
    public static RectTransform Fill(this RectTransform rt, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Anchors at the parent's centre, offset by <paramref name="at"/>, with the given size.</summary>
    public static RectTransform Centred(this RectTransform rt, Vector2 at, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform RectOf(this Component c) => (RectTransform)c.transform;
}
