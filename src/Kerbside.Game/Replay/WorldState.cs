using System.Globalization;
using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// What a replay must reproduce bit for bit: every body's place and heading, the damage of the
/// player's cars, the countdown and the outcome. The fingerprint is taken without allocating,
/// so a recording can check itself as it goes.
/// </summary>
public static class WorldState
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>A 64-bit fingerprint of the world now.</summary>
    public static ulong Fingerprint()
    {
        var h = Offset;
        var bodies = Runtime.Current.GetSystem<PhysicsWorld>().Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed)
            {
                continue;
            }
            var p = rb.position;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(rb.heading));
        }
        if (CollisionHandler._instance is { } damage && EngineObject.IsAlive(damage))
        {
            h = Mix(h, (uint)damage.damagAmount);
        }
        h = Mix(h, BitConverter.SingleToUInt32Bits(UIHandler.RemainingTime));
        return h;
    }

    /// <summary>The whole state as text, one body a line with its numbers' bits, for a test to compare and to show.</summary>
    public static string Describe()
    {
        var w = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var bodies = Runtime.Current.GetSystem<PhysicsWorld>().Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed)
            {
                continue;
            }
            var p = rb.position;
            var r = rb.transform.rotation;
            w.Append(rb.name).Append(' ')
                .Append(Bits(p.X)).Append(' ').Append(Bits(p.Y)).Append(' ').Append(Bits(p.Z)).Append(" q ")
                .Append(Bits(r.X)).Append(' ').Append(Bits(r.Y)).Append(' ').Append(Bits(r.Z)).Append(' ').Append(Bits(r.W))
                .Append(" heading ").Append(Bits(rb.heading))
                .Append(" (").Append(p.X.ToString("0.000", inv)).Append(", ").Append(p.Z.ToString("0.000", inv)).Append(")\n");
        }
        foreach (var car in Runtime.Current.AllObjects())
        {
            if (car.GetComponent<CollisionHandler>() is { } c)
            {
                w.Append("damage ").Append(car.name).Append(' ').Append(c.damagAmount.ToString(inv)).Append('\n');
            }
        }
        var t = Runtime.Current.Time;
        w.Append("game time ").Append(BitConverter.DoubleToInt64Bits(t.GameTime).ToString("x16", inv))
            .Append('\n').Append("remaining ").Append(Bits(UIHandler.RemainingTime)).Append('\n');
        if (UIHandler.instance is { } hud)
        {
            w.Append("outcome ").Append(hud.isGameComplete ? "completed" : hud.isGameFail ? "failed " + hud.LastFailReason : "none")
                .Append(" stars ").Append(hud.Stars.ToString(inv)).Append(" hits ").Append(hud.Hits.ToString(inv))
                .Append(" used ").Append(Bits(hud.UsedSeconds)).Append('\n');
        }
        return w.ToString();
    }

    private static string Bits(float v) => BitConverter.SingleToUInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    private static ulong Mix(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (v >> (i * 8)) & 0xff;
            h *= Prime;
        }
        return h;
    }
}
