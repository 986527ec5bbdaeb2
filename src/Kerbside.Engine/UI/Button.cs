using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>A button: a click (press and release over it), or a submit while it has the focus, runs its listeners while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Scene-built bindings stay; run-time listeners can be removed.</summary>
    public BoundEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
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
