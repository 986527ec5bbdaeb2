namespace Kerbside.Engine.UI;

/// <summary>Which way a slider or scroll bar grows from its minimum to its maximum.</summary>
public enum Direction
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

internal static class DirectionExtensions
{
    public static bool IsHorizontal(this Direction d) => d is Direction.LeftToRight or Direction.RightToLeft;

    public static bool IsReversed(this Direction d) => d is Direction.RightToLeft or Direction.TopToBottom;

    public static int Axis(this Direction d) => d.IsHorizontal() ? 0 : 1;
}
