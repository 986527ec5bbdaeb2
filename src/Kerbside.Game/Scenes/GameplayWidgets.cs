using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>Small helpers that lay widgets out for the gameplay HUD (layout space: y up, 1920 × 1080 reference).</summary>
internal static class GameplayWidgets
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.94f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.78f, 0.2f);
    public static readonly Color Go = new(0.2f, 0.68f, 0.33f);
    public static readonly Color Stop = new(0.84f, 0.26f, 0.2f);
    public static readonly Color Calm = new(0.2f, 0.5f, 0.88f);
    public static readonly Color Ink = new(0.96f, 0.97f, 0.98f);

    /// <summary>
    /// A widget anchored at a point of its parent (0..1 each way) whose same point lies
    /// <paramref name="position"/> from the anchor. Its pivot is its centre, so that whatever
    /// turns or scales it (a needle, a wheel, a tween) does so about the middle.
    /// </summary>
    public static GameObject At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Ui.Element(name, parent).Anchor(anchor).Size(size.X, size.Y);
        rt.pivot = Anchors.Center;
        var centre = position + ((Anchors.Center - anchor) * size);
        return rt.At(centre.X, centre.Y).gameObject;
    }

    /// <summary>A widget that covers its parent.</summary>
    public static GameObject Fill(Transform parent, string name)
    {
        var rt = Ui.Element(name, parent);
        rt.Stretch();
        return rt.gameObject;
    }

    public static Image Picture(GameObject go, SpriteId sprite, Color color, bool catchesPointer = true)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.type = sprite == SpriteId.RoundedPanel || sprite == SpriteId.Panel || sprite == SpriteId.Button ? ImageType.Sliced : ImageType.Simple;
        image.raycastTarget = catchesPointer;
        return image;
    }

    public static Text Label(GameObject go, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button bound to a method of a component, with an icon and an optional caption below it.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        SpriteId icon, Color color, string? caption, Component? target, string? method)
    {
        var go = At(parent, name, anchor, position, size);
        var background = Picture(go, caption is null ? SpriteId.ButtonRound : SpriteId.Button, color);
        var button = go.AddComponent<Button>();
        button.targetGraphic = background;
        if (target is not null && method is not null)
        {
            button.onClick.AddPersistent(target, method);
        }
        if (icon != SpriteId.None)
        {
            var side = MathF.Min(size.X, size.Y) * (caption is null ? 0.56f : 0.5f);
            var iconAt = caption is null ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
            var iconPos = caption is null ? Vector2.Zero : new Vector2(side * 0.45f, 0f);
            Picture(At(go.transform, "Icon", iconAt, iconPos, new Vector2(side, side)), icon, Ink, catchesPointer: false);
        }
        if (caption is not null)
        {
            var text = Fill(go.transform, "Caption");
            var rt = (RectTransform)text.transform;
            var left = icon == SpriteId.None ? 10f : size.Y * 0.6f;
            rt.offsetMin = new Vector2(left, 0f);
            // Long captions shrink to fit beside the icon.
            var fit = (size.X - left - 16f) / (caption.Length * 0.62f);
            Label(text, caption, (int)MathF.Min(size.Y * 0.36f, fit), Ink, TextAnchor.MiddleCenter, bold: true);
        }
        return button;
    }

    /// <summary>A full-screen dimmer (which also keeps clicks from reaching what lies below) with a centred panel.</summary>
    public static (GameObject Root, Transform Panel) Dialog(Transform canvas, string name, string title, Vector2 size, Color titleColor)
    {
        var root = Fill(canvas, name);
        Picture(root, SpriteId.None, DimColor);
        var panel = At(root.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Picture(panel, SpriteId.RoundedPanel, PanelColor);
        var heading = At(panel.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(size.X - 60f, 90f));
        Label(heading, title, 60, titleColor, TextAnchor.MiddleCenter, bold: true);
        root.SetActive(false);
        return (root, panel.transform);
    }
}
