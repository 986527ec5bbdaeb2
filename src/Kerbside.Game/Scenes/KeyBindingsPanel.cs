using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;
using static Kerbside.Game.Scenes.MenuWidgets;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The keys screen of the menu, opened from the settings: the actions in two columns, each
/// with its two key slots, a line for what happened, reset to defaults, and the prompt that
/// waits for a key over it all.
/// </summary>
internal static class KeyBindingsPanel
{
    public const string Name = "KeyBindings";

    // The settings panel's frame and columns; a row is a label and the slots at its right.
    private static readonly Vector2 FrameSize = new(1360f, 900f);
    private static readonly Vector2 Row = new(600f, 70f);
    private static readonly Vector2 Slot = new(140f, 64f);

    private static readonly Kerbside.Engine.Rendering.Color Shade = new(0f, 0f, 0f, 0.75f);

    private const float RowGap = 16f;
    private const float SlotGap = 20f;

    public static GameObject Build(RectTransform root, MainUIController controller)
    {
        var screen = Screen(root, Name);
        var rt = (RectTransform)screen.transform;
        Ui.Panel(rt, "Shade", MenuStyle.Backdrop).raycastTarget = false;
        var frame = Ui.SlicedImage(rt, "Frame", SpriteId.RoundedPanel, MenuStyle.Panel, FrameSize);
        var keys = screen.AddComponent<KeyBindingsScreen>();
        BackButton(rt, controller);
        Ui.Text(frame.transform, "Heading", "KEYS", 64, new Vector2(800, 100), TextAnchor.MiddleCenter, MenuStyle.Accent).RectOf().Anchor(Anchors.Top).At(0, -20);

        var all = GameActions.All;
        var perColumn = (all.Count + 1) / 2;
        var texts = new Text?[all.Count * KeyBindingPrefs.Slots];
        Button? first = null;
        for (var a = 0; a < all.Count; a++)
        {
            var x = a < perColumn ? -(Row.X / 2f) - 40f : (Row.X / 2f) + 40f;
            var y = -140f - ((a % perColumn) * (Row.Y + RowGap));
            var row = Ui.Element("Row_" + all[a].Action.Name, frame.transform).Anchor(Anchors.Top).At(x, y).Size(Row.X, Row.Y);
            // Anchoring moves the pivot too: the label stands at the row's left, the slots at its right.
            Ui.Text(row, "Label", all[a].Label, 28, new Vector2(Row.X - (KeyBindingPrefs.Slots * (Slot.X + SlotGap)), Row.Y), TextAnchor.MiddleLeft, MenuStyle.Text).RectOf().Anchor(Anchors.Left).At(0, 0);
            for (var s = 0; s < KeyBindingPrefs.Slots; s++)
            {
                var name = $"Key_{all[a].Action.Name}_{s}";
                var slot = Action(row, name, "", Slot, s == 0 ? MenuStyle.Primary : MenuStyle.PanelLight, keys, nameof(KeyBindingsScreen.Rebind), $"{all[a].Action.Name}:{s}", fontSize: 30);
                slot.RectOf().Anchor(Anchors.Right).At(-(KeyBindingPrefs.Slots - 1 - s) * (Slot.X + SlotGap), 0);
                texts[(a * KeyBindingPrefs.Slots) + s] = slot.GetComponentInChildren<Text>();
                first ??= slot;
            }
        }
        keys.slotTexts = texts;

        keys.Message = Ui.Text(frame.transform, "Message", "", 30, new Vector2(FrameSize.X - 120, 44), TextAnchor.MiddleCenter, MenuStyle.Gold);
        keys.Message.RectOf().Anchor(Anchors.Bottom).At(0, 140);
        Action(frame.transform, nameof(KeyBindingsScreen.ResetToDefaults), "RESET TO DEFAULTS", new Vector2(480, 90), MenuStyle.Danger, keys, nameof(KeyBindingsScreen.ResetToDefaults), fontSize: 34)
            .RectOf().Anchor(Anchors.Bottom).At(0, 40);

        screen.AddComponent<FocusGroup>().firstSelected = first;
        // Beside the screen, not in it: the focus frame, drawn last in the screen, stays under the prompt.
        keys.Prompt = PromptPanel(root, keys, out keys.PromptText);
        return screen;
    }

    private static GameObject PromptPanel(RectTransform root, KeyBindingsScreen keys, out Text text)
    {
        var shade = Ui.Panel(root, "KeyPrompt", Shade);
        var box = Ui.SlicedImage(shade.transform, "Box", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(900, 400));
        text = Ui.Text(box.transform, "PromptText", "", 46, new Vector2(840, 90), TextAnchor.MiddleCenter, MenuStyle.Accent);
        text.RectOf().Anchor(Anchors.Top).At(0, -40);
        Ui.Text(box.transform, "Hint", "ESCAPE OR PAD A/B CANCELS, BACKSPACE EMPTIES THE SLOT", 30, new Vector2(840, 60), TextAnchor.MiddleCenter, MenuStyle.Text).RectOf().At(0, 10);
        Action(box.transform, "CancelKey", "CANCEL", new Vector2(300, 100), MenuStyle.PanelLight, keys, nameof(KeyBindingsScreen.CancelRebind))
            .RectOf().Anchor(Anchors.Bottom).At(0, 40);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
