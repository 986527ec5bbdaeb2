using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using UiText = Kerbside.Engine.UI.Text;

namespace Kerbside.Game.Scenes;

/// <summary>The widgets every menu screen builds alike (the main menu's and the shop's), in the menu's style.</summary>
internal static class MenuWidgets
{
    /// <summary>A screen: an element covering the menu, named as the controller opens it.</summary>
    public static GameObject Screen(RectTransform parent, string name)
    {
        var screen = Ui.Element(name, parent);
        screen.Stretch();
        return screen.gameObject;
    }

    /// <summary>A captioned button bound to <paramref name="method"/>, with an optional icon at its left.</summary>
    public static Button Action(Transform parent, string name, string label, Vector2 size, Color color, Component target, string method,
        object? argument = null, SpriteId icon = default, int fontSize = 38)
    {
        var b = Ui.Button(parent, name, size, label, SpriteId.Button, color, fontSize);
        b.onClick.AddPersistent(target, method, argument);
        if (icon != SpriteId.None)
        {
            Icon(b, icon, new Vector2(size.Y * 0.6f, size.Y * 0.6f)).RectOf().Anchor(Anchors.Left).At(size.Y * 0.25f, 0);
        }
        return b;
    }

    /// <summary>A round button bound to <paramref name="method"/> showing an icon (by default 0.6 of its side).</summary>
    public static Button IconButton(Transform parent, string name, SpriteId icon, float size, Color color, Component target, string method,
        object? argument = null, Vector2? iconSize = null)
    {
        var b = Ui.Button(parent, name, new Vector2(size, size), null, SpriteId.ButtonRound, color);
        b.onClick.AddPersistent(target, method, argument);
        Icon(b, icon, iconSize ?? new Vector2(size * 0.6f, size * 0.6f));
        return b;
    }

    /// <summary>The back button in a screen's top left corner, which Escape presses too.</summary>
    public static Button BackButton(RectTransform screen, FrontEnd.MainUIController controller)
    {
        const string method = nameof(FrontEnd.MainUIController.BackButtonPressed);
        var back = IconButton(screen, method, GameSprites.IconBack, 110, MenuStyle.PanelLight, controller, method);
        back.RectOf().Anchor(Anchors.TopLeft).At(30, -30);
        screen.gameObject.AddComponent<FrontEnd.BackKey>().back = back;
        return back;
    }

    /// <summary>
    /// The coin bar at the top right: a coin and the player's cash, right-aligned
    /// <paramref name="textRight"/> from the bar's right edge; the cash text joins <paramref name="coins"/>.
    /// </summary>
    public static Image CoinBar(RectTransform parent, float width, float textWidth, float textRight, List<UiText> coins)
    {
        var bar = Ui.SlicedImage(parent, "CoinBar", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(width, 96));
        bar.RectOf().Anchor(Anchors.TopRight).At(-30, -30);
        Ui.Image(bar.transform, "Coin", GameSprites.Coin, Color.White, new Vector2(64, 64)).RectOf().Anchor(Anchors.Left).At(20, 0);
        var cash = Ui.Text(bar.transform, "TotalCoins", "0", 44, new Vector2(textWidth, 80), TextAnchor.MiddleRight, MenuStyle.Gold);
        cash.RectOf().Anchor(Anchors.Right).At(-textRight, 0);
        coins.Add(cash);
        return bar;
    }

    // Icons pass presses to their button.
    private static Image Icon(Button button, SpriteId icon, Vector2 size)
    {
        var i = Ui.Image(button.transform, "Icon", icon, Color.White, size);
        i.raycastTarget = false;
        return i;
    }
}
