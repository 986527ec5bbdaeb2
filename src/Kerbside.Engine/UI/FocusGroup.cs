using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// Lets the keyboard and gamepad operate the widgets under it: the arrow keys and the d-pad
/// move the focus to the nearest control on screen in that direction, Enter or the gamepad's
/// south button activates it (a button clicks), and left and right move a focused slider or
/// scroll bar instead. A frame drawn over the focused control shows where the focus is; a
/// pointer press on a control of the group moves the focus there. While something else covers
/// the focused control (a pop-up), the group leaves the keys alone. The frame is a child of the
/// group's element, drawn last: put the group on an element that does not lay out its children.
/// </summary>
public sealed class FocusGroup : Behaviour
{
    /// <summary>The action that presses the focused control; the game binds it (arrows and the d-pad move the focus).</summary>
    public static readonly InputAction SubmitAction = InputAction.Declare("Submit");

    /// <summary>The control focused when the group is shown; the topmost, then leftmost, when empty.</summary>
    public Selectable? firstSelected;

    public Color frameColor = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>The frame's line width and its distance outside the control, in layout units.</summary>
    public float frameThickness = 6f;

    public float frameMargin = 8f;

    /// <summary>Share of a slider's range one press moves it (a whole-number slider moves by 1).</summary>
    public float sliderStep = 0.05f;

    /// <summary>A held key repeats after this long, then at this interval, real seconds.</summary>
    public float repeatDelay = 0.4f;

    public float repeatInterval = 0.1f;

    /// <summary>
    /// The frame shows only once the keys or the gamepad are used, and a pointer press hides it
    /// again; the first key press then shows where the focus is without moving it.
    /// </summary>
    public bool frameAfterKeysOnly;

    private readonly List<Selectable> candidates = new();
    private Selectable? focused;
    private RectTransform? frame;
    private FocusDirection? heldDirection;
    private float nextRepeat;
    private bool keysUsed;

    /// <summary>The control that has the focus, or null when the group has none to give it.</summary>
    public Selectable? Focused => focused;

    /// <summary>Raised with the newly focused control.</summary>
    public event Action<Selectable>? FocusChanged;

    protected internal override void OnEnable()
    {
        heldDirection = null;
        focused = null;
        keysUsed = false;
        // Settled at the first update: the controls below may not be enabled, nor laid out, yet.
        if (firstSelected is not null && Usable(firstSelected))
        {
            Focus(firstSelected);
        }
    }

    private Selectable? StartingControl() => firstSelected is not null && Usable(firstSelected) ? firstSelected : FirstInReadingOrder();

    protected internal override void OnDisable()
    {
        if (frame is not null && EngineObject.IsAlive(frame))
        {
            frame.gameObject.SetActive(false);
        }
    }

    /// <summary>Gives the focus to a control of the group (ignored for one that cannot take it).</summary>
    public void Focus(Selectable? control)
    {
        if (control is null || !Usable(control) || !IsUnder(control.transform, transform))
        {
            PlaceFrame();
            return;
        }
        var changed = control != focused;
        focused = control;
        PlaceFrame();
        if (changed)
        {
            FocusChanged?.Invoke(control);
        }
    }

    /// <summary>Moves the focus to the nearest control in a direction; false when there is none that way.</summary>
    public bool Move(FocusDirection direction)
    {
        if (focused is null || !Usable(focused))
        {
            Focus(StartingControl());
            return focused is not null;
        }
        var next = Nearest(focused, direction);
        if (next is null)
        {
            return false;
        }
        Focus(next);
        return true;
    }

    /// <summary>Activates the focused control, as Enter does.</summary>
    public void Submit()
    {
        if (focused is ISubmitHandler s && Usable(focused))
        {
            s.OnSubmit();
        }
    }

    protected internal override void Update()
    {
        var input = Runtime.Current.Input;
        if (input.PointerPressed)
        {
            keysUsed = false;
            FocusUnderPointer(input.PointerPosition);
        }
        if (focused is null || !Usable(focused))
        {
            Focus(focused is null ? StartingControl() : FirstInReadingOrder());
        }
        var pressed = Pressed(input);
        var held = Held(input);
        if (pressed is null && held is { } h && h == heldDirection && Time.unscaledTime >= nextRepeat)
        {
            pressed = h;
            nextRepeat = Time.unscaledTime + repeatInterval;
        }
        else if (pressed is not null)
        {
            nextRepeat = Time.unscaledTime + repeatDelay;
        }
        heldDirection = held;
        var submit = input.GetActionDown(SubmitAction);
        if ((pressed is not null || submit) && !Covered())
        {
            if (frameAfterKeysOnly && !keysUsed)
            {
                keysUsed = true;
                PlaceFrame();
                return;
            }
            keysUsed = true;
            if (pressed is { } d && !Nudge(d))
            {
                Move(d);
            }
            if (submit)
            {
                Submit();
            }
        }
        PlaceFrame();
    }

    private static FocusDirection? Pressed(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp))
        {
            return FocusDirection.Up;
        }
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown))
        {
            return FocusDirection.Down;
        }
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft))
        {
            return FocusDirection.Left;
        }
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight))
        {
            return FocusDirection.Right;
        }
        return null;
    }

    private static FocusDirection? Held(InputState input)
    {
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp))
        {
            return FocusDirection.Up;
        }
        if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown))
        {
            return FocusDirection.Down;
        }
        if (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft))
        {
            return FocusDirection.Left;
        }
        if (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight))
        {
            return FocusDirection.Right;
        }
        return null;
    }

    /// <summary>Left and right move a focused slider or scroll bar; true when they did.</summary>
    private bool Nudge(FocusDirection d)
    {
        if (d is not (FocusDirection.Left or FocusDirection.Right) || focused is not DraggedValue dragged || dragged.direction.Axis() != 0)
        {
            return false;
        }
        var sign = d == FocusDirection.Right ? 1f : -1f;
        if (dragged.direction.IsReversed())
        {
            sign = -sign;
        }
        switch (dragged)
        {
            case Slider s:
                var step = s.wholeNumbers ? 1f : MathF.Abs(s.maxValue - s.minValue) * sliderStep;
                s.value += sign * step * MathF.Sign(s.maxValue - s.minValue);
                return true;
            case Scrollbar b:
                b.value = Mathf.Clamp01(b.value + (sign * (b.numberOfSteps > 1 ? 1f / (b.numberOfSteps - 1) : sliderStep)));
                return true;
            default:
                return false;
        }
    }

    private Selectable? Nearest(Selectable from, FocusDirection direction)
    {
        Collect();
        var origin = from.rectTransform.ScreenRect;
        var dir = direction.Vector();
        var vertical = dir.X == 0f;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from)
            {
                continue;
            }
            var r = c.rectTransform.ScreenRect;
            var along = Vector2.Dot(r.center - origin.center, dir);
            if (along <= 1f)
            {
                continue;
            }
            // Controls in line with this one come first: the gap across the move, not the centres' offset.
            var across = vertical
                ? Gap(origin.xMin, origin.xMax, r.xMin, r.xMax)
                : Gap(origin.yMin, origin.yMax, r.yMin, r.yMax);
            var offset = vertical ? MathF.Abs(r.center.X - origin.center.X) : MathF.Abs(r.center.Y - origin.center.Y);
            var score = along + (across * 4f) + (offset * 0.01f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) =>
        MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private Selectable? FirstInReadingOrder()
    {
        Collect();
        Selectable? best = null;
        var bestAt = default(Vector2);
        for (var i = 0; i < candidates.Count; i++)
        {
            var at = candidates[i].rectTransform.ScreenRect.min;
            // Rows by their top edge first, a few pixels' slack for controls drawn side by side.
            if (best is null || at.Y < bestAt.Y - 4f || (MathF.Abs(at.Y - bestAt.Y) <= 4f && at.X < bestAt.X))
            {
                best = candidates[i];
                bestAt = at;
            }
        }
        return best;
    }

    private void Collect()
    {
        // Lays the canvases out, so that every control stands where it is drawn.
        Runtime.Current.GetSystem<UiSystem>().DrawList();
        candidates.Clear();
        var all = GetComponentsInChildren<Selectable>();
        for (var i = 0; i < all.Count; i++)
        {
            if (Usable(all[i]))
            {
                candidates.Add(all[i]);
            }
        }
    }

    private static bool Usable(Selectable s) =>
        EngineObject.IsAlive(s) && s.isActiveAndEnabled && s.IsInteractable() && !s.rectTransform.rect.IsEmpty && Unclipped(s);

    // A control scrolled out of a clipping view (a level grid's other pages) cannot be seen, so it takes no focus.
    private static bool Unclipped(Selectable s)
    {
        var centre = s.rectTransform.ScreenRect.center;
        for (var p = s.transform.parent; p is not null; p = p.parent)
        {
            if (p is RectTransform r && p.gameObject.GetComponent<RectMask>() is { isActiveAndEnabled: true } && !r.ScreenRect.Contains(centre))
            {
                return false;
            }
        }
        return true;
    }

    private void FocusUnderPointer(Vector2 at)
    {
        var hit = Runtime.Current.GetSystem<UiSystem>().Raycast(at);
        var control = hit?.GetComponentInParent<Selectable>();
        if (control is not null && IsUnder(control.transform, transform))
        {
            Focus(control);
        }
    }

    /// <summary>Whether the topmost widget at the focused control's centre belongs to something else.</summary>
    private bool Covered()
    {
        if (focused is null)
        {
            return false;
        }
        var ui = Runtime.Current.GetSystem<UiSystem>();
        // Laid out first, so that the point asked about is where the control is drawn.
        ui.DrawList();
        var hit = ui.Raycast(focused.rectTransform.ScreenRect.center);
        return hit is not null && !IsUnder(hit.transform, focused.transform);
    }

    private void PlaceFrame()
    {
        if (focused is null || !Usable(focused) || transform is not RectTransform own || (frameAfterKeysOnly && !keysUsed))
        {
            if (frame is not null && EngineObject.IsAlive(frame))
            {
                frame.gameObject.SetActive(false);
            }
            return;
        }
        var f = Frame(own);
        if (f.GetSiblingIndex() != own.childCount - 1)
        {
            f.SetAsLastSibling();
        }
        var r = focused.rectTransform.ScreenRect;
        if (own.ScreenToLocal(r.min) is not { } a || own.ScreenToLocal(r.max) is not { } b)
        {
            return;
        }
        var min = Vector2.Min(a, b) - new Vector2(frameMargin);
        var max = Vector2.Max(a, b) + new Vector2(frameMargin);
        f.anchorMin = own.pivot;
        f.anchorMax = own.pivot;
        f.pivot = new Vector2(0.5f, 0.5f);
        f.anchoredPosition = (min + max) / 2f;
        f.sizeDelta = max - min;
        if (!f.gameObject.activeSelf)
        {
            f.gameObject.SetActive(true);
        }
    }

    private RectTransform Frame(RectTransform own)
    {
        if (frame is not null && EngineObject.IsAlive(frame))
        {
            return frame;
        }
        frame = Ui.Element("FocusFrame", own);
        Edge("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, frameThickness));
        Edge("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, frameThickness));
        Edge("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(frameThickness, 0f));
        Edge("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(frameThickness, 0f));
        return frame;
    }

    private void Edge(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var edge = Ui.Panel(frame!, name, frameColor);
        edge.raycastTarget = false;
        var rt = edge.rectTransform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
    }
}
