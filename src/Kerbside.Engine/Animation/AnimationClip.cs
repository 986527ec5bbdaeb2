using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Animation;

/// <summary>
/// A keyframed transform animation: tracks for objects of a tree. A clip is shared data:
/// template copies use the same clip.
/// </summary>
public sealed class AnimationClip : ICloneData
{
    public string name = "";

    public List<AnimationTrack> tracks = new();

    /// <summary>Plays again from the start after its end; otherwise it holds its last keys.</summary>
    public bool loop;

    /// <summary>The time of the last key of any track.</summary>
    public float length
    {
        get
        {
            var l = 0f;
            foreach (var t in tracks)
            {
                if (t.keys.Count > 0)
                {
                    l = MathF.Max(l, t.keys[^1].Time);
                }
            }
            return l;
        }
    }

    /// <summary>Sets every track's object to its pose at <paramref name="time"/> (already wrapped or clamped).</summary>
    public void Sample(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var track in tracks)
        {
            if (track.keys.Count == 0)
            {
                continue;
            }
            var target = track.path.Length == 0 ? root : root.Find(track.path);
            if (target is null)
            {
                continue;
            }
            var (a, b, u) = Bracket(track, time);
            if (track.smooth)
            {
                u = u * u * (3f - (2f * u));
            }
            if ((track.channels & AnimatedChannels.Position) != 0)
            {
                target.localPosition = Vector3.Lerp(a.Position, b.Position, u);
            }
            if ((track.channels & AnimatedChannels.Rotation) != 0)
            {
                target.localRotation = Mathf.Euler(Vector3.Lerp(a.Euler, b.Euler, u));
            }
            if ((track.channels & AnimatedChannels.Scale) != 0)
            {
                target.localScale = Vector3.Lerp(a.Scale, b.Scale, u);
            }
        }
    }

    private static (TransformKey A, TransformKey B, float U) Bracket(AnimationTrack track, float time)
    {
        var keys = track.keys;
        if (time <= keys[0].Time)
        {
            return (keys[0], keys[0], 0f);
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                return (keys[i - 1], keys[i], span <= 0f ? 1f : (time - keys[i - 1].Time) / span);
            }
        }
        return (keys[^1], keys[^1], 0f);
    }

    object ICloneData.CloneFor(CloneMap map) => this;
}
