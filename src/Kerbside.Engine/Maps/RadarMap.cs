using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Maps;

/// <summary>
/// The radar overlay: the markers around a centre (the player), as directions and distances
/// relative to the centre's heading. Markers beyond <see cref="range"/> sit on the rim, so a
/// far destination still shows its way.
/// </summary>
public sealed class RadarMap : Behaviour
{
    public Transform? center;

    public float range = 60f;

    /// <summary>Fills <paramref name="into"/> with each marker's place: x right, y ahead, length at most 1.</summary>
    public void Blips(List<(RadarMarker Marker, Vector2 Position)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (center is null)
        {
            return;
        }
        var h = Mathf.HeadingOf(center.forward) * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(h);
        // Indexed: foreach over the read-only list would box its enumerator every frame.
        var all = RadarMarker.All;
        for (var i = 0; i < all.Count; i++)
        {
            var m = all[i];
            var d = m.transform.position - center.position;
            var p = new Vector2((d.X * c) - (d.Z * s), (d.X * s) + (d.Z * c)) / MathF.Max(0.01f, range);
            if (p.LengthSquared() > 1f)
            {
                p = Vector2.Normalize(p);
            }
            into.Add((m, p));
        }
    }
}
