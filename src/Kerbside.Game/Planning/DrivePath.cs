namespace Kerbside.Game.Planning;

/// <summary>One pose of a planned drive and the way the car moves to reach it: 1 forward, -1 in reverse.</summary>
public readonly record struct PathSample(PlanPose Pose, int Direction);

/// <summary>A planned drive from a start pose to a goal, sampled densely along its length.</summary>
public sealed class DrivePath
{
    public DrivePath(IReadOnlyList<PathSample> samples, int expansions)
    {
        Samples = samples;
        Expansions = expansions;
        for (var i = 1; i < samples.Count; i++)
        {
            var step = (samples[i].Pose.At - samples[i - 1].Pose.At).Length();
            if (samples[i].Direction > 0)
            {
                ForwardLength += step;
            }
            else
            {
                ReverseLength += step;
            }
            if (samples[i].Direction != samples[i - 1].Direction && i > 1)
            {
                Shifts++;
            }
        }
    }

    /// <summary>The poses in order; the first is the start and carries the direction of the first move.</summary>
    public IReadOnlyList<PathSample> Samples { get; }

    public float ForwardLength { get; }

    public float ReverseLength { get; }

    /// <summary>Changes of direction on the way (each one a stop and a shift).</summary>
    public int Shifts { get; }

    /// <summary>Search nodes expanded to find it.</summary>
    public int Expansions { get; }

    public PlanPose End => Samples[^1].Pose;
}
