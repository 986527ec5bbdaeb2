using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Fades a subtree and switches its interaction off as a whole.</summary>
internal sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>The product of the alphas of the enabled groups on this object and above it.</summary>
    internal static float AlphaOf(GameObject go)
    {
        var a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.AllComponents;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed)
                {
                    a *= Mathf.Clamp01(g.alpha);
                }
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on this object or above it says so.</summary>
    internal static bool Allows(GameObject go, bool raycasts)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.AllComponents;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed && !(raycasts ? g.blocksRaycasts : g.interactable))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
