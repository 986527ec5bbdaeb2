using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>A button: a click (press and release over it) runs its listeners while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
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
}
