using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Paths;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at a set speed in game time, facing along
/// the path. A closed path loops; an open one stops at its end unless <see cref="loop"/> sends
/// it back to the start. <see cref="Pause"/> holds it (0 seconds = until <see cref="Resume"/>).
/// </summary>
public sealed class SplineFollower : Behaviour
{
    public SplinePath? path;

    /// <summary>World units per second of game time.</summary>
    public float speed = 5f;

    /// <summary>Where along the path the object is, in world units.</summary>
    public float distance;

    /// <summary>On an open path: start again at the beginning after the end.</summary>
    public bool loop;

    /// <summary>Turns the object to face the way it travels (heading only).</summary>
    public bool faceAlong = true;

    private bool paused;
    private float pauseLeft;

    public bool isPaused => paused;

    /// <summary>True once an open, non-looping path has been followed to its end.</summary>
    public bool reachedEnd => path is not null && !path.closed && !loop && distance >= path.length - 1e-4f;

    /// <summary>Holds the object where it is for <paramref name="seconds"/> of game time; 0 or less holds it until resumed.</summary>
    public void Pause(float seconds = 0f)
    {
        paused = true;
        pauseLeft = seconds > 0f ? seconds : float.PositiveInfinity;
    }

    /// <summary>Goes on from where it stopped.</summary>
    public void Resume()
    {
        paused = false;
        pauseLeft = 0f;
    }

    protected internal override void Start() => Place();

    protected internal override void Update()
    {
        if (path is null)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (paused)
        {
            pauseLeft -= dt;
            if (pauseLeft > 0f)
            {
                return;
            }
            // A timed pause ends within this frame; the rest of the frame is not travelled.
            Resume();
            return;
        }
        var len = path.length;
        if (len <= 0f)
        {
            return;
        }
        distance += speed * dt;
        if (path.closed)
        {
            distance = path.Normalise(distance);
        }
        else if (distance > len)
        {
            distance = loop ? distance % len : len;
        }
        else if (distance < 0f)
        {
            distance = loop ? len + (distance % len) : 0f;
        }
        Place();
    }

    private void Place()
    {
        if (path is null)
        {
            return;
        }
        var p = path.PointAtDistance(distance);
        if (faceAlong)
        {
            var d = path.DirectionAtDistance(distance);
            if (speed < 0f)
            {
                d = -d;
            }
            transform.SetPositionAndRotation(p, Mathf.Yaw(Mathf.HeadingOf(d)));
        }
        else
        {
            transform.position = p;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SplineFollower)source;
        paused = s.paused;
        pauseLeft = s.pauseLeft;
    }
}
