using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>What a handler learns of one pointer: positions are screen pixels, y down from the top-left.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The topmost widget under the pointer at this event.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The element that took the press (and will hear the release); cleared when a drag cancels the click.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The element that takes this pointer's drag.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>False lets the drag begin at the first movement (sliders set it).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>True while a release would still count as a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Real time of the press.</summary>
    public double pressTime { get; internal set; }

    internal GameObject? HoverTarget;
    internal GameObject? RawPress;
    internal bool Down;
}
