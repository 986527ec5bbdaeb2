namespace Kerbside.Engine.Core;

/// <summary>The size in pixels of what the run draws on: the window, or the headless screen.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1920;

    public int Height { get; private set; } = 1080;

    /// <summary>Set by the host when the window (or the headless screen) changes size.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>The game's view of the screen size.</summary>
public static class Screen
{
    public static int width => Runtime.Current.Screen.Width;

    public static int height => Runtime.Current.Screen.Height;
}
