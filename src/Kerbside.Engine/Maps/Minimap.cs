using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Maps;

/// <summary>
/// A corner map: an orthographic camera (on the same object) high above its target, drawing
/// into the off-screen view <see cref="viewName"/>. With <see cref="rotateWithTarget"/> the
/// map turns so that the target's heading is up. <see cref="WorldToMap"/> places icons.
/// </summary>
public sealed class Minimap : Behaviour
{
    public GameObject? target;

    public float height = 80f;

    /// <summary>Half the height of the ground seen, in world units.</summary>
    public float viewRadius = 35f;

    public bool rotateWithTarget = true;

    /// <summary>The off-screen view the map camera draws into.</summary>
    public string viewName = "minimap";

    private Camera? cam;

    /// <summary>The heading that is up on the map now.</summary>
    public float upHeading { get; private set; }

    /// <summary>The ground point at the centre of the map now.</summary>
    public Vector3 centre { get; private set; }

    public void SetTarget(GameObject? newTarget)
    {
        target = newTarget;
        Follow();
    }

    protected internal override void Awake() => EnsureCamera();

    protected internal override void LateUpdate() => Follow();

    /// <summary>
    /// A world point on the map: x right, y up, with ±1 at the map's edges (the map is square).
    /// </summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        var d = world - centre;
        var h = -upHeading * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(h);
        // Rotate the ground offset so that the up heading points along +y.
        var x = (d.X * c) + (d.Z * s);
        var y = (-d.X * s) + (d.Z * c);
        return new Vector2(x, y) / MathF.Max(0.01f, viewRadius);
    }

    /// <summary>Fills <paramref name="into"/> with the shown icons inside the map and where they sit.</summary>
    public void VisibleIcons(List<(MinimapIcon Icon, Vector2 Position)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        // Indexed: foreach over the read-only list would box its enumerator every frame.
        var all = MinimapIcon.All;
        for (var i = 0; i < all.Count; i++)
        {
            var icon = all[i];
            if (!icon.visible || icon.IsDestroyed)
            {
                continue;
            }
            var p = WorldToMap(icon.transform.position);
            if (MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f)
            {
                into.Add((icon, p));
            }
        }
    }

    private void EnsureCamera()
    {
        cam = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.targetView = viewName;
        cam.orthographicSize = viewRadius;
        cam.farClip = height * 2f;
    }

    private void Follow()
    {
        if (cam is null || cam.IsDestroyed)
        {
            EnsureCamera();
        }
        cam!.orthographicSize = viewRadius;
        cam.targetView = viewName;
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var t = target.transform;
        upHeading = rotateWithTarget ? Mathf.HeadingOf(t.forward) : 0f;
        centre = new Vector3(t.position.X, 0f, t.position.Z);
        transform.SetPositionAndRotation(centre + new Vector3(0f, height, 0f), Mathf.Euler(90f, upHeading, 0f));
    }
}
