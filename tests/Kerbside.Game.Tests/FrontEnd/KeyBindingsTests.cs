/*
 * Tests the rebinding of keys from the screen down to the saved text. The first two tests open the
 * key screen in a MenuRig, pick a slot, answer the prompt with a key and then compare the message
 * line, the live bindings and the stored string, which must agree. The last test skips the menu:
 * it starts a bare host over a store that already holds a saved string and checks what is loaded
 * or refused. Slots are named by action and key index, so Key_Throttle_1 is the second key of
 * Throttle.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.FrontEnd;

[Collection("run")]
public class KeyBindingsTests
{
    /// <summary>
    /// Gives the name of the focused control on one screen; it throws if the group has no focus.
    /// </summary>
    private static string Focused(string screen) => MenuRig.Find<FocusGroup>(screen).Focused!.gameObject.name;

    /// <summary>
    /// Runs two frames after the tap, so that what the key sets off has happened before the caller
    /// looks.
    /// </summary>
    private static void Tap(MenuRig rig, Key key)
    {
        rig.Input.Tap(key);
        rig.Step(2);
    }

    /// <summary>
    /// Reads the live bindings and not the stored text, so a test can tell a change that took
    /// effect from one that was only saved. Two keys come out as "W Up".
    /// </summary>
    private static string Keys(InputAction action) => string.Join(' ', Runtime.Current.Input.Bindings.KeysOf(action));

    /// <summary>Picks a slot with the pointer, presses a key, and gives the line the screen says.</summary>
    private static string Press(MenuRig rig, string slot, Key key)
    {
        rig.Click("Key_" + slot);
        Tap(rig, key);
        return rig.Driver.TextAt("KeyBindings/Frame/Message");
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it. The key screen is reached through
    /// Settings, so Settings is what lies beneath it.
    /// </summary>
    private static MenuRig OpenKeys()
    {
        var rig = new MenuRig();
        rig.Click("OpenScreen_Settings");
        rig.Click("OpenScreen_KeyBindings");
        Assert.True(MenuRig.Active("KeyBindings"));
        return rig;
    }

    [Fact]
    public void AClashIsRefusedWithALineAChangeIsSavedAndDrivesAndResetBringsTheDefaultsBack()
    {
        using var rig = OpenKeys();
        rig.Click("Key_Throttle_1");
        Assert.True(MenuRig.Active("KeyPrompt"));
        Assert.Equal("PRESS A KEY FOR ACCELERATE", rig.Driver.TextAt("KeyPrompt/Box/PromptText"));
        // E already belongs to another action, so the prompt closes, the message names both
        // actions, and the preference key is not even created.
        Tap(rig, Key.E);
        Assert.False(MenuRig.Active("KeyPrompt"));
        Assert.Equal("E IS ALREADY GET IN / OUT: ACCELERATE KEEPS W, UP", rig.Driver.TextAt("KeyBindings/Frame/Message"));
        Assert.False(rig.Store.HasKey(PrefKeys.KeyBindings));

        // W drives and walks: the two are never heard together, so they may share it; not so Throttle's own other key.
        Assert.StartsWith("W IS ALREADY ACCELERATE", Press(rig, "Throttle_1", Key.W), StringComparison.Ordinal);
        Assert.Equal("ACCELERATE: W, I", Press(rig, "Throttle_1", Key.I));
        Assert.Equal("Throttle=W,I", rig.Store.GetString(PrefKeys.KeyBindings));
        Assert.Equal("I", rig.Driver.TextAt("Key_Throttle_1"));
        rig.Input.Key(Key.I);
        rig.Step();
        Assert.Equal(1f, Input.GetAction(CarActions.Throttle));
        Assert.Equal("W Up", Keys(Engine.Characters.CharacterController.MoveForward));

        // Backspace empties a slot, but an action may not lose its last key. Handbrake is refused,
        // while Brake goes from S, Down to S and its empty slot shows a dash.
        Assert.StartsWith("HANDBRAKE NEEDS A KEY", Press(rig, "Handbrake_0", Key.Backspace), StringComparison.Ordinal);
        Assert.Equal("BRAKE / REVERSE: S", Press(rig, "Brake_1", Key.Backspace));
        Assert.Equal("Throttle=W,I;Brake=S", rig.Store.GetString(PrefKeys.KeyBindings));
        Assert.Equal("-", rig.Driver.TextAt("Key_Brake_1"));

        // Escape while waiting only cancels: the screen stays and nothing changes.
        rig.Click("Key_Throttle_0");
        Tap(rig, Key.Escape);
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("KeyBindings"));
        Assert.False(MenuRig.Active("KeyPrompt"));
        Assert.Equal("W I", Keys(CarActions.Throttle));
        rig.Click("Key_Throttle_0");
        rig.Click("CancelKey");
        Assert.False(MenuRig.Active("KeyPrompt"));
        // J comes after the prompt was cancelled with its button, so it must not be caught as the
        // answer to a prompt that is gone.
        Tap(rig, Key.J);
        Assert.Equal("W I", Keys(CarActions.Throttle));

        rig.Click("ResetToDefaults");
        // With each action back on its defaults there is nothing to list, so the saved text is
        // empty.
        Assert.Equal("", rig.Store.GetString(PrefKeys.KeyBindings));
        Assert.Equal("W Up", Keys(CarActions.Throttle));
        Assert.Equal("S Down", Keys(CarActions.Brake));
        Assert.Equal("UP", rig.Driver.TextAt("Key_Throttle_1"));
    }

    [Fact]
    public void TheKeyboardReachesAndRebindsEverySlotAndAPadCancelsThePrompt()
    {
        using var rig = new MenuRig();
        rig.Click("OpenScreen_Settings");
        Tap(rig, Key.Right);
        // The count follows the layout of the settings screen: one step right and seven down end
        // on the button for the keys. Adding or moving a control there changes it, and the focus
        // check after the loop will show that.
        for (var i = 0; i < 7; i++)
        {
            Tap(rig, Key.Down);
        }
        Assert.Equal("OpenScreen_KeyBindings", Focused("Settings"));
        Tap(rig, Key.Enter);
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("KeyBindings"));
        Assert.Equal("Key_Throttle_0", Focused("KeyBindings"));

        // Down the first column to the walking keys, and across to the second slot.
        for (var i = 0; i < 5; i++)
        {
            Tap(rig, Key.Down);
        }
        Tap(rig, Key.Right);
        Assert.Equal("Key_MoveForward_1", Focused("KeyBindings"));
        Tap(rig, Key.Enter);
        Assert.True(MenuRig.Active("KeyPrompt"));
        // The arrow is taken as the key (and refused: it walks right), not as a move of the focus.
        Tap(rig, Key.Right);
        Assert.Equal("RIGHT IS ALREADY WALK RIGHT: WALK FORWARD KEEPS W, UP", rig.Driver.TextAt("KeyBindings/Frame/Message"));
        Assert.Equal("Key_MoveForward_1", Focused("KeyBindings"));
        Tap(rig, Key.Enter);
        // The refused arrow left the focus on the same slot, so Enter reopens its prompt at once.
        // G is free and replaces only the second key, giving W,G.
        Tap(rig, Key.G);
        Assert.Equal("MoveForward=W,G", rig.Store.GetString(PrefKeys.KeyBindings));

        Tap(rig, Key.Enter);
        Assert.True(MenuRig.Active("KeyPrompt"));
        // The pad source stands in for the rig's input for two frames, button down and then up,
        // and is taken out again so that the later taps run as before. The prompt must close
        // without changing the saved keys.
        var pad = new SouthOnce(rig.Input);
        rig.Host.Input = pad;
        rig.Step(2);
        rig.Host.Input = rig.Input;
        Assert.False(MenuRig.Active("KeyPrompt"));
        Assert.Equal("MoveForward=W,G", rig.Store.GetString(PrefKeys.KeyBindings));

        Tap(rig, Key.Escape);
        rig.Step(MenuRig.Settle);
        Assert.True(MenuRig.Active("Settings"));
        // Back where the keys screen was opened from, not at the top of the settings.
        Assert.Equal("OpenScreen_KeyBindings", Focused("Settings"));
    }

    /// <summary>
    /// Passes on another input source and adds a single press of the pad's South button. The
    /// wrapped source is polled first, so the button set here has the last word for that frame.
    /// </summary>
    private sealed class SouthOnce(IInputSource rest) : IInputSource
    {
        private int frame;

        public void Poll(InputState state)
        {
            rest.Poll(state);
            // The counter is 0 only at the first poll, so South is down for one frame and up from
            // then on.
            state.SetGamepadButton(GamepadButton.South, frame++ == 0);
        }
    }

    /// <summary>
    /// Each row is a saved string and the reason it is refused, or null when it loads. Clashes are
    /// judged on the finished set and not entry by entry: CycleCamera may take E because Drive
    /// gives it up in the same string, while Drive=W fails because Throttle still has its default
    /// W.
    /// </summary>
    [Theory]
    [InlineData("Throttle=W,I;Drive=Q", null)]
    [InlineData("Drive=C;CycleCamera=E", null)]
    [InlineData("Throttle=W,Nope", "no key \"Nope\" for Throttle")]
    [InlineData("Fly=W", "no action \"Fly\"")]
    [InlineData("Throttle", "\"Throttle\" is not Action=Keys")]
    [InlineData("Throttle=W,Up,S", "Throttle needs one or two keys")]
    [InlineData("Throttle=", "Throttle needs one or two keys")]
    [InlineData("Drive=Q;Drive=R", "Drive is given twice")]
    [InlineData("Drive=W", "Throttle: W IS ALREADY GET IN / OUT")]
    [InlineData("Pause=F11", "Pause: F11 BELONGS TO THE WINDOW")]
    public void ASavedRemappingLoadsAtStartAndADamagedOneLogsOneLineAndKeepsTheDefaultsAndTheOtherPrefs(string saved, string? problem)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PrefKeys.KeyBindings, saved);
        store.SetString(PrefKeys.AutoReverse, "true");
        var log = new LogCapture();
        using var host = Host.Start(rt =>
        {
            // The sink is added before the installs, so a line logged while the saved keys are
            // read is caught.
            Log.AddSink(log);
            Prefs.Install(rt, store);
            GameActions.Install(rt);
        });
        var damaged = log.Lines.Where(l => l.Contains("KeyBindings", StringComparison.Ordinal)).ToList();
        if (problem is null)
        {
            Assert.Empty(damaged);
            // Formatting the loaded bindings must give the saved string back unchanged, order of
            // entries included.
            Assert.Equal(saved, KeyBindingPrefs.Format(host.Runtime.Input.Bindings));
        }
        else
        {
            Assert.Equal($"{store.Location}: saved \"KeyBindings\" is damaged ({problem}); the default keys are used", Assert.Single(damaged));
            // Refusal is all or nothing. In "Drive=Q;Drive=R" neither key is kept, and the empty
            // format shows that no action differs from its defaults. The damaged text itself stays
            // in the store.
            Assert.Equal("", KeyBindingPrefs.Format(host.Runtime.Input.Bindings));
            Assert.Equal(saved, store.GetString(PrefKeys.KeyBindings));
        }
        Assert.Equal("true", store.GetString(PrefKeys.AutoReverse));
    }
}
