using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// What the run has to draw: the enabled renderers, cameras and lights, kept as they enable
/// and disable so that a renderer walks plain lists each frame instead of searching the scene.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    public int Order => SystemOrder.Rendering;

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<ViewDisplay> displays = new();
    private readonly List<Atmosphere> atmospheres = new();

    /// <summary>How many view displays are enabled (none: the backend need not look for them).</summary>
    public int DisplayCount => displays.Count;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<DirectionalLight> Lights => lights;

    /// <summary>The run's render world, created on first use.</summary>
    public static RenderWorld Current => Runtime.Current.GetSystem<RenderWorld>();

    /// <summary>The screen camera: the enabled one with the highest depth and no target view.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.targetView is null && (best is null || c.depth > best.depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>The camera that draws into the named view, if one is enabled.</summary>
    public Camera? CameraForView(string view)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (string.Equals(cameras[i].targetView, view, StringComparison.Ordinal))
            {
                return cameras[i];
            }
        }
        return null;
    }

    /// <summary>Whether an enabled view display shows the named view.</summary>
    public bool IsShown(string view)
    {
        for (var i = 0; i < displays.Count; i++)
        {
            if (string.Equals(displays[i].viewName, view, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The scene's light: the first enabled directional light.</summary>
    public DirectionalLight? Light => lights.Count > 0 ? lights[0] : null;

    /// <summary>The scene's sky and fog: the first enabled atmosphere, or null to take them from the camera.</summary>
    public Atmosphere? Atmosphere => atmospheres.Count > 0 ? atmospheres[0] : null;

    internal void Add(MeshRenderer r) => AddOnce(renderers, r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(Camera c) => AddOnce(cameras, c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(DirectionalLight l) => AddOnce(lights, l);

    internal void Remove(DirectionalLight l) => lights.Remove(l);

    internal void Add(Atmosphere a) => AddOnce(atmospheres, a);

    internal void Remove(Atmosphere a) => atmospheres.Remove(a);

    internal void AddDisplay(ViewDisplay d) => AddOnce(displays, d);

    internal void RemoveDisplay(ViewDisplay d) => displays.Remove(d);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
