/*
 * Turns an object path from a script into one live object and answers questions about it: where a
 * press would land, what text it shows, whether its control can be used. Each public method starts
 * with Resolve, which insists on exactly one active match, so the later checks work on a single
 * known object. PointerTarget then tries sample points against the UI system's raycast, and
 * Reaches decides whether the hit would route back to the target. Nothing is cached between calls,
 * and failures surface as ScriptException with the path and, where known, the objects involved.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// What scripts do with widgets: find the point where a click on a widget lands (checking
/// that the real pointer routing would deliver it there), read texts, and test whether a
/// control is interactable. The host registers it for every run that has the widget toolkit.
/// </summary>
public sealed class WidgetDriver : IWidgetDriver
{
    // Where on a widget to try a press: the centre first, then towards the corners.
    private static readonly Vector2[] Samples =
    [
        new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f),
    ];

    public Vector2 PointerTarget(string path)
    {
        var go = Resolve(path);
        if (go.transform is not RectTransform rt)
        {
            throw new ScriptException($"\"{path}\" ({go.transform.Path()}) is not a widget");
        }
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.isActiveAndEnabled)
        {
            throw new ScriptException($"\"{path}\" ({go.transform.Path()}) is not on a shown canvas");
        }
        // An object without a Selectable passes here, so plain widgets can be targeted too; one
        // that has it must be both enabled and interactable.
        if (go.GetComponent<Selectable>() is { } s && (!s.isActiveAndEnabled || !s.IsInteractable()))
        {
            throw new ScriptException($"\"{path}\" ({go.transform.Path()}) is not interactable");
        }
        var ui = Runtime.Current.GetSystem<UiSystem>();
        var screen = Runtime.Current.Screen;
        var r = rt.rect;
        var centre = rt.LocalToScreen(r.center);
        foreach (var f in Samples)
        {
            // Samples are fractions of the rectangle: with xMin -50 and width 200, 0.25 gives x =
            // 0 in local space, which is then converted to pixels.
            var point = rt.LocalToScreen(new Vector2(r.xMin + (r.width * f.X), r.yMin + (r.height * f.Y)));
            if (point.X < 0f || point.Y < 0f || point.X > screen.Width || point.Y > screen.Height)
            {
                continue;
            }
            if (Reaches(go, ui.Raycast(point)))
            {
                return point;
            }
        }
        // Reached when no sample worked. The centre alone picks the message, so a widget with its
        // centre off the screen is reported as such even if a corner sample was on it.
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.Width || centre.Y > screen.Height)
        {
            throw new ScriptException($"\"{path}\" ({go.transform.Path()}) is off the screen at {centre.X:0},{centre.Y:0}");
        }
        var hit = ui.Raycast(centre);
        if (hit is null)
        {
            throw new ScriptException($"\"{path}\" ({go.transform.Path()}) does not catch the pointer (nothing there takes a press)");
        }
        throw new ScriptException($"\"{path}\" ({go.transform.Path()}) is covered by {hit.transform.Path()}");
    }

    public string TextAt(string path)
    {
        var go = Resolve(path);
        // The object's own text wins over one found beneath it.
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        return text is null
            ? throw new ScriptException($"\"{path}\" ({go.transform.Path()}) has no text widget at or under it")
            : text.text;
    }

    public bool IsInteractable(string path)
    {
        var go = Resolve(path);
        var s = go.GetComponent<Selectable>()
            ?? throw new ScriptException($"\"{path}\" ({go.transform.Path()}) is not a button or other control");
        return s.isActiveAndEnabled && s.IsInteractable();
    }

    /// <summary>Whether a press on <paramref name="hit"/> goes to <paramref name="target"/>.</summary>
    private static bool Reaches(GameObject target, GameObject? hit)
    {
        if (hit is null)
        {
            return false;
        }
        // A target that handles clicks or presses must itself be the handler found for the hit;
        // merely containing the hit object is not enough.
        if (ExecuteEvents.CanHandle<IPointerClickHandler>(target) || ExecuteEvents.CanHandle<IPointerDownHandler>(target))
        {
            return ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) == target
                || ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit) == target;
        }
        if (ExecuteEvents.CanHandle<IDragHandler>(target))
        {
            return ExecuteEvents.GetEventHandler<IDragHandler>(hit) == target;
        }
        // A target with none of these handlers counts as reached when the hit is the target or any
        // descendant, found by climbing the parents.
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == target)
            {
                return true;
            }
        }
        return false;
    }

    private static GameObject Resolve(string path)
    {
        var rt = Runtime.Current;
        var found = ScenePaths.FindAll(path, activeOnly: true);
        if (found.Count == 1)
        {
            return found[0];
        }
        if (found.Count > 1)
        {
            throw new ScriptException($"\"{path}\" matches {found.Count} objects: {string.Join(", ", found.Select(g => g.transform.Path()))}");
        }
        // No active object matched, so whatever this wider search finds is inactive; it serves
        // just to tell a hidden object from a wrong path.
        var hidden = ScenePaths.FindAll(path, activeOnly: false);
        if (hidden.Count > 0)
        {
            throw new ScriptException($"\"{path}\" is inactive ({string.Join(", ", hidden.Select(g => g.transform.Path()))})");
        }
        throw new ScriptException($"no object matches \"{path}\"");
    }
}
