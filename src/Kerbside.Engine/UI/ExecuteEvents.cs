/*
 * Delivers a pointer event to the components of one element and finds which element should get it.
 * A caller can first climb the hierarchy with GetEventHandler, then pass the object found to
 * Execute. Both apply the same liveness test, Accepts, but Execute applies it again at delivery.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Delivers a pointer event to every live handler of its kind on one element.</summary>
internal static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on each enabled component of the object that implements <typeparamref name="T"/>.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IPointerHandler
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(call);
        if (target is null || !EngineObject.IsAlive(target) || !target.activeInHierarchy)
        {
            return false;
        }
        var handled = false;
        var comps = target.AllComponents;
        for (var i = 0; i < comps.Count; i++)
        {
            // Tested just before each call, so a component that an earlier handler disabled or
            // destroyed is skipped.
            if (comps[i] is not T handler || !Accepts(comps[i]))
            {
                continue;
            }
            // Set before the call: a handler that throws still counts as having taken the event.
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e) when (e is not OutOfMemoryException && !Debugger.IsRethrowing)
            {
                Log.Error($"{comps[i].GetType().Name} on {target.name} in {typeof(T).Name}: {e.GetType().Name}: {e.Message}");
                Debugger.Report(e);
            }
            // A handler may destroy its own element; the remaining components then hear nothing.
            if (!EngineObject.IsAlive(target))
            {
                break;
            }
        }
        return handled;
    }

    /// <summary>The nearest object from <paramref name="start"/> up the hierarchy with a live handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IPointerHandler
    {
        // The search includes the start itself; a null start yields null.
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            if (CanHandle<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go)
        where T : class, IPointerHandler
    {
        var comps = go.AllComponents;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && Accepts(comps[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Only a Behaviour can be switched off; any other component needs only to be alive.
    /// </summary>
    private static bool Accepts(Component c) =>
        EngineObject.IsAlive(c) && (c is not Behaviour b || b.isActiveAndEnabled);
}
