/*
 * Creates canvases, images, labels and buttons for layouts written in code. Widget is the base
 * step: Stretched, Label and Button each start from it, and Button also calls Image and Label for
 * its background and caption. The class holds only fixed colours, and each helper returns what it
 * made so that the caller can adjust it further.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>Small steps for building widget trees in scene builders (what an editor's layout would hold).</summary>
public static class UiBuild
{
    public static readonly Color PanelColor = new(0.12f, 0.14f, 0.2f, 0.96f);
    public static readonly Color ShadeColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color AcceptColor = new(0.2f, 0.62f, 0.3f);
    public static readonly Color SecondaryColor = new(0.25f, 0.4f, 0.7f);

    /// <summary>A widget object, placed under <paramref name="parent"/> at a position from the parent's centre.</summary>
    public static GameObject Widget(string name, Transform? parent, Vector2 size, Vector2 position = default)
    {
        // The RectTransform is supplied at construction, which is what makes the cast on the next
        // line valid.
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.transform;
        if (parent is not null)
        {
            // With worldPositionStays false the local values are kept on parenting; size and
            // position are set afterwards, relative to the new parent.
            rt.SetParent(parent, worldPositionStays: false);
        }
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A root canvas laid out for 1920×1080.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name, new RectTransform()).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A widget that covers its parent.</summary>
    public static GameObject Stretched(string name, Transform parent)
    {
        // The zero size is only a start, since Stretch then fits the rect to the parent.
        var go = Widget(name, parent, Vector2.Zero);
        ((RectTransform)go.transform).Stretch();
        return go;
    }

    /// <summary>
    /// Adds to an existing object, unlike Label and Button, which create their own.
    /// </summary>
    public static Image Image(GameObject go, Color color, SpriteId sprite = SpriteId.None, bool raycastTarget = true)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        // Sliced keeps a frame's corners unstretched at any size, so the three framed sprites use
        // it; the default None falls to Simple.
        image.type = sprite is SpriteId.RoundedPanel or SpriteId.Panel or SpriteId.Button ? ImageType.Sliced : ImageType.Simple;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 size, Vector2 position = default, int fontSize = 40, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Widget(name, parent, size, position).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.bold = bold;
        // Keeps a caption from catching the pointer in place of the button behind it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button named after the operation it is bound to, with its caption as a child text.</summary>
    public static Button Button(Component target, string method, Transform parent, string caption, Vector2 size, Vector2 position, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        var go = Widget(method, parent, size, position);
        Image(go, color, SpriteId.Button);
        var button = go.AddComponent<Button>();
        // Bound by name, so method must exist on target; the same string names the widget.
        button.onClick.AddPersistent(target, method);
        var text = Label("Text", go.transform, caption, size, fontSize: 40, bold: true);
        ((RectTransform)text.transform).Stretch();
        return button;
    }
}
