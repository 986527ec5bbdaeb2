namespace Kerbside.Engine.Animation;

/// <summary>Which parts of a transform a track drives.</summary>
[Flags]
public enum AnimatedChannels
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    All = Position | Rotation | Scale,
}

/// <summary>The keys of one object of the animated tree, found by its path below the animator ("" for its own object).</summary>
public sealed class AnimationTrack
{
    public string path = "";

    public AnimatedChannels channels = AnimatedChannels.Rotation;

    /// <summary>Keys in time order.</summary>
    public List<TransformKey> keys = new();

    /// <summary>Eases in and out of each key instead of moving at an even rate.</summary>
    public bool smooth = true;
}
