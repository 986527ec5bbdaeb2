using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// What a camera can see, for leaving out renderers that lie wholly outside it. Works in the
/// camera's own frame of the (left-handed) world: x right, y up, z along the view.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector3 eye;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;
    private readonly float near;
    private readonly float far;
    private readonly bool orthographic;
    private readonly float halfWidth;
    private readonly float halfHeight;
    private readonly Vector2 sideNormal;
    private readonly Vector2 topNormal;

    public Frustum(Camera camera, float aspect)
    {
        var t = camera.transform;
        eye = t.position;
        right = t.right;
        up = t.up;
        forward = t.forward;
        near = camera.nearClip;
        far = camera.farClip;
        orthographic = camera.orthographic;
        halfHeight = camera.orthographicSize;
        halfWidth = camera.orthographicSize * aspect;
        var tanV = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * aspect;
        // Outward normals of the side planes, as (across, along the view) pairs.
        sideNormal = Vector2.Normalize(new Vector2(1f, -tanH));
        topNormal = Vector2.Normalize(new Vector2(1f, -tanV));
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - eye;
        var z = Vector3.Dot(d, forward);
        if (z + radius < near || z - radius > far)
        {
            return false;
        }
        var x = MathF.Abs(Vector3.Dot(d, right));
        var y = MathF.Abs(Vector3.Dot(d, up));
        if (orthographic)
        {
            return x - radius <= halfWidth && y - radius <= halfHeight;
        }
        return (x * sideNormal.X) + (z * sideNormal.Y) <= radius && (y * topNormal.X) + (z * topNormal.Y) <= radius;
    }
}
