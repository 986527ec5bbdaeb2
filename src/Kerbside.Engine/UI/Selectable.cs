using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A widget the player can operate. It tints its target graphic by state (normal, hover,
/// pressed, disabled); a widget that is not interactable (itself, or through a canvas
/// group above it) takes no presses.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; the graphic on the same object when left empty.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool hovered;
    private bool pressed;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Allows(gameObject, raycasts: false);

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : pressed ? pressedColor : hovered ? highlightedColor : normalColor;

    /// <summary>The tint when the canvas groups above are already known to allow (or not) interaction.</summary>
    internal Color TintGiven(bool groupsAllow) =>
        !(interactable && groupsAllow) ? disabledColor : pressed ? pressedColor : hovered ? highlightedColor : normalColor;

    /// <summary>The current state's name: "Normal", "Highlighted", "Pressed" or "Disabled".</summary>
    public string State => !IsInteractable() ? "Disabled" : pressed ? "Pressed" : hovered ? "Highlighted" : "Normal";

    protected internal override void OnEnable() => LinkGraphic();

    protected internal override void Start() => LinkGraphic();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
        if (targetGraphic is not null && targetGraphic.TintSource == this)
        {
            targetGraphic.TintSource = null;
        }
    }

    internal void LinkGraphic()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null)
        {
            targetGraphic.TintSource = this;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        LinkGraphic();
        if (IsInteractable())
        {
            pressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pressed = false;
}
