using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Level;

/// <summary>
/// Keeps the on-foot camera and the chase views under a low roof when its section comes
/// alive, pulled in by a pillar or not, so that the player looks along the car park instead
/// of over its ceiling. The
/// top-down view keeps its height: it looks down through the roof, which faces the floor only.
/// </summary>
public sealed class RoofCameras : Behaviour
{
    /// <summary>How far below the ceiling a camera may rise, metres.</summary>
    public const float Headroom = 0.4f;

    public float ceiling = 3f;
    public FollowCamera? follow;
    public ChaseCamera? chase;

    protected override void Awake()
    {
        var top = ceiling - Headroom;
        if (follow is not null)
        {
            follow.height = MathF.Min(follow.height, top);
            follow.maxHeight = top;
        }
        if (chase is not null)
        {
            chase.nearHeight = MathF.Min(chase.nearHeight, top);
            chase.farHeight = MathF.Min(chase.farHeight, top);
            chase.maxHeight = top;
        }
    }
}
