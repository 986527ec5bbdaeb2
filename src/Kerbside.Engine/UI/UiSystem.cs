/*
 * Turns raw pointer events into handler calls on widgets, and turns the live canvases into a flat,
 * ordered list of things to draw. Hit testing and drawing both rest on Flatten, which sorts the
 * root canvases, walks each tree from parent to child and refills one shared item list; Raycast
 * reads that list backwards and DrawList hands it out. Each pointer id has its own state object,
 * which carries press, drag and hover from one event to the next until PointerUp clears the press
 * and drag. Immediate-mode labels take a separate path: ImmediateLabels gathers the hooks, runs
 * them, and RecordLabel collects what they draw meanwhile.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The widget toolkit's part of the frame. After input it routes the frame's pointer events
/// through hit-tested widgets, topmost first: press, release, click (release over the
/// pressed element), and past a drag threshold a drag to the nearest element up the
/// hierarchy that takes drags, which cancels the pending click. One element holds a
/// pointer for the whole drag. For the drawing backend it lays out the live canvases and
/// lists their widgets in draw order, and runs the immediate-mode labels.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    public int Order => SystemOrder.Widgets;

    /// <summary>
    /// Registration order matters here: canvases with equal sorting orders are drawn in this order.
    /// </summary>
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    /// <summary>
    /// Shared by Raycast and DrawList, so a hit test also clears and refills a list that DrawList
    /// returned earlier.
    /// </summary>
    private readonly List<UiDrawItem> items = new();
    /// <summary>
    /// One entry per pointer id, created by State and kept after release, so hover and last
    /// position carry over to that pointer's next event.
    /// </summary>
    private readonly List<PointerEventData> pointers = new();
    private readonly List<GuiLabel> labels = new();
    private readonly List<IOnGui> guiScratch = new();
    /// <summary>
    /// True only while ImmediateLabels is running hooks; RecordLabel drops labels that arrive at
    /// other times.
    /// </summary>
    private bool recordingGui;

    /// <summary>Screen pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            canvases.Add(c);
        }
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    void IEngineSystem.AfterInput()
    {
        var events = Runtime.Current.Input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown(e.PointerId, e.Position);
                    break;
                case InputEventKind.PointerMove:
                    PointerMove(e.PointerId, e.Position);
                    break;
                case InputEventKind.PointerUp:
                    PointerUp(e.PointerId, e.Position);
                    break;
            }
        }
    }

    /// <summary>Whether the pointer was over a widget at its last event, or is held by one.</summary>
    public bool IsPointerOverWidget(int pointerId = 0)
    {
        var p = Find(pointerId);
        return p is not null && (p.pointerEnter is not null || p.pointerPress is not null || p.dragging);
    }

    /// <summary>The state of a pointer that has been seen, for diagnostics and tests.</summary>
    public PointerEventData? PointerState(int pointerId) => Find(pointerId);

    private PointerEventData? Find(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].pointerId == id)
            {
                return pointers[i];
            }
        }
        return null;
    }

    private PointerEventData State(int id)
    {
        var p = Find(id);
        if (p is null)
        {
            p = new PointerEventData(id);
            pointers.Add(p);
        }
        return p;
    }

    private void PointerDown(int id, Vector2 pos)
    {
        var p = State(id);
        if (p.Down)
        {
            // A press without a release in between: finish the old one first.
            PointerUp(id, p.position);
        }
        p.delta = Vector2.Zero;
        p.position = pos;
        p.pressPosition = pos;
        p.pressTime = Runtime.Current.Time.RealTime;
        p.useDragThreshold = true;
        p.dragging = false;
        p.Down = true;
        // The position and press fields are already set, so the handlers called from here on see
        // the new press and not the previous one.
        var hit = Raycast(pos);
        UpdateHover(p, hit);
        p.RawPress = hit;
        var press = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit);
        if (press is not null)
        {
            ExecuteEvents.Execute<IPointerDownHandler>(press, p, static (h, d) => h.OnPointerDown(d));
        }
        else
        {
            // With no press handler up the hierarchy, the click handler is remembered instead, so
            // that the release has an element to compare against. It gets no OnPointerDown.
            press = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        }
        p.pointerPress = press;
        p.eligibleForClick = press is not null;
        // Looked up apart from the press, so the two may differ: a button inside a scrolling area
        // can hold the press while the area waits for a drag.
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null)
        {
            // Runs after useDragThreshold was reset to true, so a handler that turns it off here
            // makes the drag begin at the next move, however small.
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void PointerMove(int id, Vector2 pos)
    {
        var p = State(id);
        // Must be taken before position is overwritten, as it is the step since the previous event
        // and not since the press.
        p.delta = pos - p.position;
        p.position = pos;
        var hit = Raycast(pos);
        UpdateHover(p, hit);
        if (!p.Down || p.pointerDrag is null)
        {
            return;
        }
        // Distance is measured in a straight line from the press point, not summed along the path.
        // With a threshold of 10, a press at (100, 100) starts dragging at (106, 108), exactly 10
        // away, but not at (105, 108), about 9.4 away. Once dragging, moving back near the press
        // point does not end it.
        if (!p.dragging && (!p.useDragThreshold || Vector2.Distance(pos, p.pressPosition) >= DragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            // Set after OnBeginDrag, so that handler still sees dragging as false. The same move
            // then goes on to send the first OnDrag below.
            p.dragging = true;
            // When one element takes both the press and the drag, it keeps its press, and its
            // OnPointerUp comes at the real release.
            if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
            {
                // The swipe belongs to the dragged element: the pressed widget lets go and will not click.
                ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
                p.pointerPress = null;
                p.eligibleForClick = false;
            }
        }
        if (p.dragging)
        {
            ExecuteEvents.Execute<IDragHandler>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
        }
    }

    private void PointerUp(int id, Vector2 pos)
    {
        var p = State(id);
        if (!p.Down)
        {
            return;
        }
        if (pos != p.position)
        {
            // A release at a new position is first played as a move, so the last stretch reaches
            // the drag and can even start one. A press at (0, 0) released at (30, 0) with no move
            // between gives begin, drag and end, in that order.
            PointerMove(id, pos);
        }
        p.delta = Vector2.Zero;
        var hit = Raycast(pos);
        UpdateHover(p, hit);
        if (p.pointerPress is not null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
            // The click goes out only if the element that would take it under the release point is
            // the very one that holds the press; sliding off a button before letting go cancels
            // it.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (p.eligibleForClick && clickHandler == p.pointerPress)
            {
                ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, p, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (p.dragging && p.pointerDrag is not null)
        {
            ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
        }
        // Cleared last, so the up, click and end-drag handlers above can still read the press and
        // drag state.
        p.Down = false;
        p.dragging = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.pointerDrag = null;
        p.RawPress = null;
    }

    /// <summary>
    /// Keeps two notions of hover: pointerEnter is the exact object hit, while HoverTarget is the
    /// element that handles entering. Moving between children of one target changes the first but
    /// sends no events. The new target is stored before the calls, and the old one hears its exit
    /// before the new one hears its enter.
    /// </summary>
    private static void UpdateHover(PointerEventData p, GameObject? hit)
    {
        p.pointerEnter = hit;
        var target = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hit);
        if (target == p.HoverTarget)
        {
            return;
        }
        var old = p.HoverTarget;
        p.HoverTarget = target;
        if (old is not null)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(old, p, static (h, d) => h.OnPointerExit(d));
        }
        if (target is not null)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(target, p, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>The topmost raycast-target widget object at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Rebuilt for each hit test, so changes made by an earlier handler in the same frame count
        // at once. The cost is a full walk of the canvases per call.
        Flatten();
        var h = Runtime.Current.Screen.Height;
        var layout = UiMath.ScreenToLayout(screenPoint, h);
        // Later items are drawn over earlier ones, so going backwards finds the topmost first.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Source;
            // The clip is compared in screen pixels, y down, while the rectangle test below needs
            // the y-up layout point.
            if (!g.raycastTarget || (item.HasClip && !item.Clip.Contains(screenPoint)))
            {
                continue;
            }
            // A widget whose canvas groups switch the pointer off is passed over, and the search
            // goes on to what lies beneath it.
            if (item.BlocksRaycasts && g.rectTransform.ContainsLayoutPointUnchecked(layout))
            {
                return g.gameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Every widget of the live canvases in draw order, resolved to the screen. The list is
    /// reused from call to call; read it before the next call.
    /// </summary>
    public IReadOnlyList<UiDrawItem> DrawList()
    {
        Flatten();
        return items;
    }

    /// <summary>Runs the immediate-mode hooks of the live scenes and returns the labels they drew.</summary>
    public IReadOnlyList<GuiLabel> ImmediateLabels()
    {
        labels.Clear();
        guiScratch.Clear();
        var scenes = Runtime.Current.Scenes;
        // Hooks are collected in full before any of them runs, so one that adds or removes objects
        // cannot upset the tree walk.
        CollectGui(scenes.Active);
        CollectGui(scenes.Kept);
        recordingGui = true;
        try
        {
            for (var i = 0; i < guiScratch.Count; i++)
            {
                var hook = guiScratch[i];
                // Checked again because an earlier hook in this pass may have disabled this one
                // since it was collected.
                if (hook is Behaviour b && !b.isActiveAndEnabled)
                {
                    continue;
                }
                try
                {
                    hook.OnGUI();
                }
                catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
                {
                    // One failing hook is logged and the rest still run. Out-of-memory errors, and
                    // exceptions while the debugger is rethrowing, do escape; the finally block
                    // then still ends recording.
                    Log.Error($"{hook.GetType().Name} in OnGUI: {e.GetType().Name}: {e.Message}");
                    Debugger.Report(e);
                }
            }
        }
        finally
        {
            recordingGui = false;
        }
        guiScratch.Clear();
        return labels;
    }

    internal void RecordLabel(GuiLabel label)
    {
        if (recordingGui)
        {
            labels.Add(label);
        }
    }

    private void CollectGui(Scene scene)
    {
        if (!scene.IsLive)
        {
            return;
        }
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectGui(roots[i]);
        }
    }

    private void CollectGui(GameObject go)
    {
        // Testing activeSelf is enough because the walk comes down from the roots: an inactive
        // ancestor has already cut off its whole subtree.
        if (!go.activeSelf || go.IsDestroyRequested)
        {
            return;
        }
        var comps = go.AllComponents;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IOnGui hook && comps[i] is Behaviour { isActiveAndEnabled: true })
            {
                guiScratch.Add(hook);
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectGui(children[i].gameObject);
        }
    }

    private void Flatten()
    {
        items.Clear();
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A nested canvas is not listed by itself; its widgets are reached while walking the
            // root canvas above it.
            if (c.isActiveAndEnabled && c.isRootCanvas && c.transform is RectTransform)
            {
                sorted.Add(c);
            }
        }
        // Stable insertion sort by sorting order: no allocation, few canvases.
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var j = i - 1;
            // The strict comparison leaves equal orders in place. Orders 5, 0, 5 become 0, 5, 5
            // with the first-registered 5 still ahead, so the later one is drawn over it.
            while (j >= 0 && sorted[j].sortingOrder > c.sortingOrder)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
        var height = Runtime.Current.Screen.Height;
        var measurer = FixedTextMeasurer.ForRun();
        for (var i = 0; i < sorted.Count; i++)
        {
            var rt = (RectTransform)sorted[i].transform;
            // The root must be laid out first, since Walk lays out each element on the assumption
            // that its parent is already up to date.
            rt.EnsureLayout();
            Walk(rt, default, false, new Groups(1f, true, true), height, measurer);
        }
    }

    /// <summary>What the canvas groups above an element say: their combined alpha, and whether they allow interaction and the pointer.</summary>
    private readonly record struct Groups(float Alpha, bool Interactable, bool Blocks);

    /// <summary>
    /// Clip and groups are passed by value, so what one element changes reaches its descendants but
    /// not its siblings.
    /// </summary>
    private void Walk(RectTransform rt, Rect clip, bool hasClip, Groups groups, int height, ITextMeasurer measurer)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.IsDestroyRequested)
        {
            return;
        }
        rt.EnsureLayoutFromFreshParent();
        var comps = go.AllComponents;
        var masked = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutGroup group when group.isActiveAndEnabled:
                    // Applying the group can change the layout, so it is brought up to date again
                    // before the matrix and rectangle are read below.
                    group.Apply();
                    rt.EnsureLayoutFromFreshParent();
                    break;
                case CanvasGroup g when g.enabled && !g.IsDestroyed:
                    // Alphas multiply and the flags only narrow: 0.5 inside 0.5 gives 0.25, and a
                    // child group cannot re-enable what a parent group turned off. This loop ends
                    // before any graphic is resolved, so a group also affects graphics on its own
                    // object.
                    groups = new Groups(groups.Alpha * Mathf.Clamp01(g.alpha), groups.Interactable && g.interactable, groups.Blocks && g.blocksRaycasts);
                    break;
                case RectMask m when m.isActiveAndEnabled:
                    masked = true;
                    break;
            }
        }
        var world = rt.LocalToLayoutUnchecked;
        var local = rt.RectUnchecked;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.isActiveAndEnabled)
            {
                items.Add(Resolve(g, local, world, clip, hasClip, groups, height, measurer));
            }
        }
        // Done after this object's own graphics were added, so a mask clips its descendants and
        // not itself. The clip is an upright bounding box: a 100 × 100 mask turned 45 degrees
        // clips to about 141 × 141. Nested masks intersect.
        if (masked)
        {
            var own = UiMath.ScreenBounds(local, world, height);
            clip = hasClip ? clip.Intersect(own) : own;
            hasClip = true;
        }
        var children = rt.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Walk(child, clip, hasClip, groups, height, measurer);
            }
        }
    }

    private static UiDrawItem Resolve(Graphic g, Rect local, Matrix3x2 world, Rect clip, bool hasClip, Groups groups, int height, ITextMeasurer measurer)
    {
        var centerLayout = Vector2.Transform(local.center, world);
        // The length of each matrix row gives the scale along that axis whatever the rotation.
        // Scale 2 turned a quarter gives M11 = 0 and M12 = 2, still length 2, so a width of 100
        // becomes 200 pixels.
        var sx = new Vector2(world.M11, world.M12).Length();
        var sy = new Vector2(world.M21, world.M22).Length();
        var size = new Vector2(local.width * sx, local.height * sy);
        // Negated because the layout has y up and the screen has y down, which turns a
        // counter-clockwise angle into a clockwise one.
        var rotation = -MathF.Atan2(world.M12, world.M11) * Mathf.Rad2Deg;
        var center = UiMath.LayoutToScreen(centerLayout, height);
        var color = g.color;
        if (g.TintSource is { } s && EngineObject.IsAlive(s) && s.isActiveAndEnabled)
        {
            // The tint is told whether the canvas groups allow interaction, so a widget can look
            // disabled because of a group above it.
            color *= s.TintGiven(groups.Interactable);
        }
        color = color.WithAlpha(color.A * groups.Alpha);
        // The comparison turns a negative zero, which the negation above yields for an unrotated
        // widget, into plain zero.
        var item = new UiDrawItem(g, center, size, rotation == 0f ? 0f : rotation, color, clip, hasClip, groups.Blocks);
        switch (g)
        {
            case Image img:
                return item with
                {
                    Sprite = img.sprite,
                    ImageType = img.type,
                    FillMethod = img.fillMethod,
                    FillOrigin = img.fillOrigin,
                    FillClockwise = img.fillClockwise,
                    FillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f,
                    PreserveAspect = img.preserveAspect,
                };
            case Text text:
                // Text is scaled to pixels before it is wrapped, so line breaks are measured at
                // the size drawn: size 24 at a vertical scale of 1.5 wraps as 36 pixels within the
                // pixel width.
                var fontPx = text.fontSize * sy;
                return item with
                {
                    Lines = text.LinesFor(fontPx, size.X, measurer),
                    FontSize = fontPx,
                    LineHeight = measurer.LineHeight(fontPx),
                    Alignment = text.alignment,
                    Bold = text.bold,
                };
            default:
                return item;
        }
    }
}
