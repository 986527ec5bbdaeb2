namespace Kerbside.Game.Planning;

/// <summary>
/// Shortest forward paths of a car with a minimum turning radius between two poses: one of the
/// six words of turns (L, R) and straights (S) of Dubins. The planner uses them to finish a
/// search exactly on its goal; driving one backwards (from the goal's flipped pose) gives the
/// reversing finish.
/// </summary>
public static class DubinsCurve
{
    /// <summary>One piece of a word: a curvature sign (1 left, -1 right, 0 straight) and a length in metres.</summary>
    public readonly record struct Piece(int Turn, float Length);

    /// <summary>
    /// Every word that joins <paramref name="from"/> to <paramref name="to"/> with turns of
    /// <paramref name="radius"/>, shortest first. Each is checked by driving it, so a word whose
    /// end misses the goal is never offered.
    /// </summary>
    public static List<Piece[]> All(PlanPose from, PlanPose to, float radius)
    {
        var d = to.At - from.At;
        var dist = d.Length() / radius;
        var theta = MathF.Atan2(d.Y, d.X);
        var a = Mod(from.Yaw - theta);
        var b = Mod(to.Yaw - theta);
        var (sa, ca) = MathF.SinCos(a);
        var (sb, cb) = MathF.SinCos(b);
        var cab = MathF.Cos(a - b);
        var words = new List<Piece[]>(6);

        // LSL
        var p2 = 2f + (dist * dist) - (2f * cab) + (2f * dist * (sa - sb));
        if (p2 >= 0f)
        {
            var tmp = MathF.Atan2(cb - ca, dist + sa - sb);
            Add(words, radius, (1, Mod(-a + tmp)), (0, MathF.Sqrt(p2)), (1, Mod(b - tmp)));
        }
        // RSR
        p2 = 2f + (dist * dist) - (2f * cab) + (2f * dist * (sb - sa));
        if (p2 >= 0f)
        {
            var tmp = MathF.Atan2(ca - cb, dist - sa + sb);
            Add(words, radius, (-1, Mod(a - tmp)), (0, MathF.Sqrt(p2)), (-1, Mod(-b + tmp)));
        }
        // LSR
        p2 = -2f + (dist * dist) + (2f * cab) + (2f * dist * (sa + sb));
        if (p2 >= 0f)
        {
            var p = MathF.Sqrt(p2);
            var tmp = MathF.Atan2(-ca - cb, dist + sa + sb) - MathF.Atan2(-2f, p);
            Add(words, radius, (1, Mod(-a + tmp)), (0, p), (-1, Mod(-b + tmp)));
        }
        // RSL
        p2 = (dist * dist) - 2f + (2f * cab) - (2f * dist * (sa + sb));
        if (p2 >= 0f)
        {
            var p = MathF.Sqrt(p2);
            var tmp = MathF.Atan2(ca + cb, dist - sa - sb) - MathF.Atan2(2f, p);
            Add(words, radius, (-1, Mod(a - tmp)), (0, p), (1, Mod(b - tmp)));
        }
        // RLR
        var c = (6f - (dist * dist) + (2f * cab) + (2f * dist * (sa - sb))) / 8f;
        if (MathF.Abs(c) <= 1f)
        {
            var p = Mod((2f * MathF.PI) - MathF.Acos(c));
            var t = Mod(a - MathF.Atan2(ca - cb, dist - sa + sb) + (p / 2f));
            Add(words, radius, (-1, t), (1, p), (-1, Mod(a - b - t + p)));
        }
        // LRL
        c = (6f - (dist * dist) + (2f * cab) + (2f * dist * (sb - sa))) / 8f;
        if (MathF.Abs(c) <= 1f)
        {
            var p = Mod((2f * MathF.PI) - MathF.Acos(c));
            var t = Mod(-a - MathF.Atan2(ca - cb, dist + sa - sb) + (p / 2f));
            Add(words, radius, (1, t), (-1, p), (1, Mod(b - a - t + p)));
        }

        // Keep only the words that truly end on the goal.
        words.RemoveAll(w => !Lands(from, to, w, radius));
        words.Sort((x, y) => Length(x).CompareTo(Length(y)));
        return words;
    }

    /// <summary>How far a word turns in all, radians (a word that turns more than about a full circle is a loop).</summary>
    public static float Turning(Piece[] word, float radius)
    {
        var sum = 0f;
        foreach (var p in word)
        {
            sum += p.Turn != 0 ? p.Length / radius : 0f;
        }
        return sum;
    }

    public static float Length(Piece[] word)
    {
        var sum = 0f;
        foreach (var p in word)
        {
            sum += p.Length;
        }
        return sum;
    }

    /// <summary>The pose reached after <paramref name="along"/> metres of the word from <paramref name="from"/>.</summary>
    public static PlanPose At(PlanPose from, Piece[] word, float radius, float along)
    {
        var pose = from;
        foreach (var piece in word)
        {
            var step = MathF.Min(along, piece.Length);
            pose = pose.Travel(step, piece.Turn / radius);
            along -= step;
            if (along <= 0f)
            {
                break;
            }
        }
        return pose;
    }

    private static bool Lands(PlanPose from, PlanPose to, Piece[] word, float radius)
    {
        var end = At(from, word, radius, float.MaxValue);
        return (end.At - to.At).Length() < 0.02f && MathF.Abs(PlanPose.Wrap(end.Yaw - to.Yaw)) < 0.01f;
    }

    private static void Add(List<Piece[]> words, float radius, (int Turn, float Angle) a, (int Turn, float Angle) b, (int Turn, float Angle) c) =>
        words.Add([new Piece(a.Turn, a.Angle * radius), new Piece(b.Turn, b.Angle * radius), new Piece(c.Turn, c.Angle * radius)]);

    private static float Mod(float a)
    {
        var m = a % (2f * MathF.PI);
        return m < 0f ? m + (2f * MathF.PI) : m;
    }
}
