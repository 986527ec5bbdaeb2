/*
 * Pairs engine input names with raylib codes in three tables that WindowInput loops over. It
 * inverts Keys into an array indexed by code to translate key events, and scans the same pairs to
 * notice releases when window events are not hooked. Buttons and Axes are read for gamepad 0 on
 * each poll.
 */
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>The engine's keys and gamepad controls by their raylib codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Codes must be non-negative, since WindowInput uses them as array indexes; if two keys shared
    /// a code, the later pair would win there.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Code)[] Keys = BuildKeys();

    /// <summary>
    /// Face buttons are matched by position, so South is the lower one. Raylib's Trigger1 codes are
    /// the shoulder buttons; the analogue triggers are in Axes.
    /// </summary>
    public static readonly (Engine.Core.GamepadButton Button, Raylib_cs.GamepadButton Code)[] Buttons =
    [
        (Engine.Core.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.Core.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.Core.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.Core.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.Core.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.Core.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.Core.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.Core.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.Core.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Engine.Core.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.Core.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Engine.Core.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Raw raylib ranges apply here; WindowInput rescales the two triggers from -1..1 to 0..1 and
    /// passes sticks unchanged.
    /// </summary>
    public static readonly (Engine.Core.GamepadAxis Axis, Raylib_cs.GamepadAxis Code)[] Axes =
    [
        (Engine.Core.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX),
        (Engine.Core.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (Engine.Core.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX),
        (Engine.Core.GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (Engine.Core.GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger),
        (Engine.Core.GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    ];

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Works by distance from the first letter, so both enums must list A to Z in unbroken
        // order: Key.C is 2 past Key.A and gives KeyboardKey.A + 2, which is C.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        // The digits need the same unbroken order: D7 becomes Zero + 7.
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        // These have no common order in the two enums to count along, so each is paired by hand.
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        return list.ToArray();
    }
}
