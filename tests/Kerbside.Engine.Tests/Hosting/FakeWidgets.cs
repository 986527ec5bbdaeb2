/*
 * Lets scripted input press buttons and read texts without a real user interface. A test calls
 * Install during setup, which makes one object both the engine system and the widget driver, and
 * then fills Buttons, Texts and Disabled. AfterInput turns the frame's pointer events into clicks,
 * while the other driver methods resolve a scene path and answer from those collections. FakePrefs
 * does the same for stored preferences.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Hosting;

/// <summary>
/// A stand-in for the widget toolkit: buttons are objects at fixed screen points, and a
/// press then release on one (read from the frame's input events, as the real router does)
/// runs its action. Records what the pointer did, frame by frame.
/// </summary>
internal sealed class FakeWidgets : IEngineSystem, IWidgetDriver
{
    public int Order => SystemOrder.Widgets;

    /// <summary>
    /// Keyed by object name, not by path, so two objects with the same name share one entry.
    /// </summary>
    public readonly Dictionary<string, (Vector2 Point, Action Action)> Buttons = new();
    public readonly Dictionary<string, string> Texts = new();
    public readonly HashSet<string> Disabled = new();
    public readonly List<string> Pointer = new();
    /// <summary>
    /// The button under the last pointer press, or null if it missed. It is kept between frames,
    /// since the release may come in a later one.
    /// </summary>
    private string? pressed;

    public static FakeWidgets Install(Runtime rt)
    {
        var w = rt.GetSystem<FakeWidgets>();
        rt.SetService<IWidgetDriver>(w);
        return w;
    }

    public void AfterInput()
    {
        var rt = Runtime.Current;
        foreach (var e in rt.Input.Events)
        {
            // Gives entries such as "PointerDown@640,360#12": the event, the position rounded to
            // whole units, and the frame number.
            var at = $"{e.Kind}@{e.Position.X:0},{e.Position.Y:0}#{rt.Time.FrameCount}";
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Pointer.Add(at);
                    pressed = Hit(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    Pointer.Add(at);
                    break;
                case InputEventKind.PointerUp:
                    Pointer.Add(at);
                    // A click needs press and release on the same button. Sliding off before the
                    // release, or pressing on empty space, runs nothing.
                    if (pressed is not null && pressed == Hit(e.Position))
                    {
                        Buttons[pressed].Action();
                    }
                    // Cleared after every release, hit or not, so an old press cannot pair with a
                    // later release.
                    pressed = null;
                    break;
            }
        }
    }

    private string? Hit(Vector2 p)
    {
        foreach (var (name, b) in Buttons)
        {
            // A button has no size here: it is hit only within one unit of its point.
            if (Vector2.Distance(b.Point, p) < 1f)
            {
                return name;
            }
        }
        return null;
    }

    public Vector2 PointerTarget(string path)
    {
        var go = ScenePaths.FindOne(path);
        // The path must find a scene object first, and that object's name must then be a known
        // button.
        if (!Buttons.TryGetValue(go.name, out var b))
        {
            throw new ScriptException($"\"{path}\" is not a widget");
        }
        return b.Point;
    }

    public string TextAt(string path) =>
        Texts.TryGetValue(ScenePaths.FindOne(path).name, out var t) ? t : throw new ScriptException($"no text at \"{path}\"");

    /// <summary>
    /// Anything not listed in Disabled counts as interactable, even an object that is no button.
    /// </summary>
    public bool IsInteractable(string path) => !Disabled.Contains(ScenePaths.FindOne(path).name);
}

internal sealed class FakePrefs : IPreferenceReader
{
    public readonly Dictionary<string, string> Values = new();

    /// <summary>
    /// An unset key gives null, so a caller can tell it from a stored empty string.
    /// </summary>
    public string? Read(string key) => Values.TryGetValue(key, out var v) ? v : null;
}
