using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>Where a navigation key moves the focus, on screen.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}

internal static class FocusDirections
{
    /// <summary>The direction on screen, in pixels with y down.</summary>
    public static Vector2 Vector(this FocusDirection d) => d switch
    {
        FocusDirection.Up => new Vector2(0f, -1f),
        FocusDirection.Down => new Vector2(0f, 1f),
        FocusDirection.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };
}
