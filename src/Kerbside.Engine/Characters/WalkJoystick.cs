using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Characters;

/// <summary>
/// The on-screen walking joystick: press and drag within its round base; the knob follows
/// the pointer up to <see cref="radius"/> and the walk goes that way (up the screen is ahead).
/// </summary>
public sealed class WalkJoystick : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    /// <summary>The knob, a child centred in the base.</summary>
    public RectTransform? knob;

    /// <summary>How far the knob travels from the centre, in layout units.</summary>
    public float radius = 90f;

    private bool grabbed;

    public Vector2 value
    {
        get
        {
            var input = Runtime.Current.Input;
            return new Vector2(input.GetOnScreen(CharacterController.StickX), input.GetOnScreen(CharacterController.StickY));
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            grabbed = true;
            Follow(eventData.position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.useDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (grabbed)
        {
            Follow(eventData.position);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Centre();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Centre();
    }

    private void Follow(Vector2 screen)
    {
        var rt = rectTransform;
        if (rt.ScreenToLocal(screen) is not { } local)
        {
            return;
        }
        var offset = local - rt.rect.center;
        var r = MathF.Max(1f, radius);
        if (offset.Length() > r)
        {
            offset = Vector2.Normalize(offset) * r;
        }
        knob?.anchoredPosition = offset;
        Hold(offset / r);
    }

    private void Centre()
    {
        grabbed = false;
        knob?.anchoredPosition = Vector2.Zero;
        Hold(Vector2.Zero);
    }

    private static void Hold(Vector2 walk)
    {
        var input = Runtime.Current.Input;
        input.SetOnScreen(CharacterController.StickX, walk.X);
        input.SetOnScreen(CharacterController.StickY, walk.Y);
    }
}
