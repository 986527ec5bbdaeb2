using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>A button: a click (press and release over it), or a submit while it has the focus, runs its listeners while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Scene-built bindings stay; run-time listeners can be removed.</summary>
    public BoundEvent onClick = new();

    static Button() => RunStatics.Register(static () => Clicked = null);

    /// <summary>
    /// Hears every click of a pointer (or of <see cref="Click"/>) that a button takes, before its
    /// listeners run: a replay records them. Keys and focus submits are not clicks here; they
    /// reach the game as its actions.
    /// </summary>
    public static Action<Button>? Clicked { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button as a pointer does: its listeners run while it is interactable; false when it is not.</summary>
    public bool Click()
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return false;
        }
        Clicked?.Invoke(this);
        onClick.Invoke();
        return true;
    }

    /// <summary>Enter or the gamepad's south button on a focused button clicks it.</summary>
    public void OnSubmit()
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
