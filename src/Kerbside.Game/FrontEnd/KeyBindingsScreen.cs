using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The keys screen: every game action with its two key slots. Choosing a slot asks for the
/// next key; a key that already means something where the action is heard is refused with a
/// line saying so, Backspace empties a slot (an action keeps at least one key), and Escape, the
/// prompt's cancel button or the pad's A or B leaves the slot as it was. Every change is saved at once.
/// </summary>
public sealed class KeyBindingsScreen : Behaviour
{
    /// <summary>The slots' captions, two per action in the order of <see cref="GameActions.All"/>.</summary>
    public Text?[] slotTexts = [];

    /// <summary>What the last choice did, or why it was refused.</summary>
    public Text? Message;

    /// <summary>Shown while the screen waits for a key.</summary>
    public GameObject? Prompt;

    public Text? PromptText;

    private GameActionInfo? waitingFor;
    private int waitingSlot;

    protected override void OnEnable()
    {
        Say("");
        Refresh();
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for the key of one slot, named "Action:slot" (as "Throttle:1").</summary>
    public void Rebind(string which)
    {
        ArgumentNullException.ThrowIfNull(which);
        var colon = which.LastIndexOf(':');
        if (colon < 0 || GameActions.Find(which[..colon]) is not { } info || !int.TryParse(which[(colon + 1)..], out var slot))
        {
            Log.Error($"no key slot \"{which}\"");
            return;
        }
        SoundManager.PlayClick();
        waitingFor = info;
        waitingSlot = Math.Clamp(slot, 0, KeyBindingPrefs.Slots - 1);
        PromptText?.text = $"PRESS A KEY FOR {info.Label}";
        Prompt?.SetActive(true);
        Runtime.Current.GetSystem<KeyCapture>().Listen(OnKey);
    }

    public void CancelRebind()
    {
        SoundManager.PlayClick();
        StopWaiting();
        Say("");
    }

    public void ResetToDefaults()
    {
        SoundManager.PlayClick();
        StopWaiting();
        Bindings.CopyFrom(GameActions.Defaults());
        KeyBindingPrefs.Save(Bindings);
        Say("EVERY ACTION HAS ITS DEFAULT KEYS AGAIN");
        Refresh();
    }

    private static InputBindings Bindings => Runtime.Current.Input.Bindings;

    private void OnKey(Key? pressed)
    {
        var info = waitingFor;
        var slot = waitingSlot;
        StopWaiting();
        if (info is null || IsDestroyed)
        {
            return;
        }
        if (pressed is not { } key || key == Key.Escape)
        {
            Say("");
            return;
        }
        var done = key == Key.Backspace
            ? KeyBindingPrefs.TryClear(Bindings, info, slot, out var refusal)
            : KeyBindingPrefs.TrySet(Bindings, info, slot, key, out refusal);
        if (done)
        {
            KeyBindingPrefs.Save(Bindings);
            Say($"{info.Label}: {KeysOf(info)}");
        }
        else
        {
            Say($"{refusal}: {info.Label} KEEPS {KeysOf(info)}");
        }
        Refresh();
    }

    private void StopWaiting()
    {
        if (waitingFor is not null && Runtime.HasCurrent)
        {
            Runtime.Current.GetSystem<KeyCapture>().Stop();
        }
        waitingFor = null;
        Prompt?.SetActive(false);
    }

    private static string KeysOf(GameActionInfo info) => string.Join(", ", Bindings.KeysOf(info.Action).Select(KeyBindingPrefs.KeyLabel));

    private void Say(string text) => Message?.text = text;

    private void Refresh()
    {
        var all = GameActions.All;
        for (var a = 0; a < all.Count; a++)
        {
            var keys = Bindings.KeysOf(all[a].Action);
            for (var s = 0; s < KeyBindingPrefs.Slots; s++)
            {
                var i = (a * KeyBindingPrefs.Slots) + s;
                if (i < slotTexts.Length && slotTexts[i] is { } label)
                {
                    label.text = s < keys.Count ? KeyBindingPrefs.KeyLabel(keys[s]) : "-";
                }
            }
        }
    }
}
