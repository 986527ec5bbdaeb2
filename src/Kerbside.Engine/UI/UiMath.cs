using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>Conversions between layout space (y up from the lower-left) and the screen (y down from the top-left).</summary>
internal static class UiMath
{
    public static Vector2 ScreenToLayout(Vector2 screen, int screenHeight) => new(screen.X, screenHeight - screen.Y);

    public static Vector2 LayoutToScreen(Vector2 layout, int screenHeight) => new(layout.X, screenHeight - layout.Y);

    /// <summary>The screen bounds (y down) of a local rectangle under a local-to-layout matrix.</summary>
    public static Rect ScreenBounds(Rect local, Matrix3x2 world, int screenHeight)
    {
        var a = Vector2.Transform(local.min, world);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), world);
        var c = Vector2.Transform(local.max, world);
        var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), world);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, screenHeight - maxY, maxX, screenHeight - minY);
    }
}
