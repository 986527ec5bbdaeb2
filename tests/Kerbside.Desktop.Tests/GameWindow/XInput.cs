using System.Globalization;

namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>Real X input and real screen captures through the X server, as a player's devices and eyes would see the window.</summary>
internal static class XInput
{
    /// <summary>The game window's id, once it is mapped.</summary>
    public static string? FindWindow(VirtualDisplay display, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var (exit, found) = Tools.Run(display.Name, "xdotool", "search", "--name", "^Kerbside$");
            if (exit == 0 && found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } id)
            {
                return id.Trim();
            }
            Thread.Sleep(200);
        }
        return null;
    }

    /// <summary>One xdotool command; fails the test when xdotool does.</summary>
    public static void Do(VirtualDisplay display, params string[] args)
    {
        var (exit, said) = Tools.Run(display.Name, "xdotool", args);
        Assert.True(exit == 0, $"xdotool {string.Join(' ', args)} failed ({exit}): {said}");
    }

    /// <summary>What the X server shows now, as the screen's image.</summary>
    public static PngImage Capture(VirtualDisplay display, string file)
    {
        var (exit, said) = Tools.Run(display.Name, "import", "-window", "root", "PNG24:" + file);
        Assert.True(exit == 0, $"import could not capture the screen ({exit}): {said}");
        return PngImage.Read(file);
    }

    /// <summary>
    /// Captures the screen until <paramref name="wrong"/> finds nothing wrong with it (null);
    /// the last capture stays in <paramref name="file"/>. Null when it came, else the last problem.
    /// </summary>
    public static string? WaitUntil(VirtualDisplay display, string file, Func<PngImage, string?> wrong, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var problem = "nothing captured";
        while (DateTime.UtcNow < until)
        {
            if (wrong(Capture(display, file)) is not { } p)
            {
                return null;
            }
            problem = p;
            Thread.Sleep(250);
        }
        return problem;
    }

    public static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
