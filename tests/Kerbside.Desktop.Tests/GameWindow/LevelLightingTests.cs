using System.Globalization;
using System.Text;

namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>The light of a level as a player sees it: the real game drawn in a window and photographed.</summary>
[Collection("run")]
public class LevelLightingTests
{
    private sealed record Shot(double MeanLuminance, int TailLightPixels, int WhiteGlowPixels, string File);

    [GameWindowFact]
    public void UndergroundAndNightLevelsAreDarkerThanDayWhileCarLampsAndLightsShine()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-light-");
        try
        {
            using var display = VirtualDisplay.Start();
            var day = Photograph(display, dir.FullName, 0);
            var underground = Photograph(display, dir.FullName, 13);
            var night = Photograph(display, dir.FullName, 8);
            Assert.True(day.MeanLuminance > 0.25, $"the day level is dim ({day.MeanLuminance:0.000}): {day.File}");
            foreach (var dark in new[] { underground, night })
            {
                Assert.True(dark.MeanLuminance < day.MeanLuminance * 0.6, $"not much darker than day ({dark.MeanLuminance:0.000} against {day.MeanLuminance:0.000}): {dark.File}");
                // Dim but readable: not a black screen. In that dark only what glows is so bright.
                Assert.True(dark.MeanLuminance > 0.06, $"too dark to play ({dark.MeanLuminance:0.000}): {dark.File}");
                Assert.True(dark.TailLightPixels > 20, $"only {dark.TailLightPixels} glowing tail-light pixels: {dark.File}");
                Assert.True(dark.WhiteGlowPixels > 20, $"only {dark.WhiteGlowPixels} pixels of lamp light: {dark.File}");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The night street reversed into by itself: as the chase camera swings back over the bay,
    /// the top left of the screen beside the map and the rear view stays the dark night, where
    /// the bay's glowing marker used to loom up and fill it with flat light blue.
    /// </summary>
    [GameWindowFact]
    public void TheNightSkyStaysDarkInTheTopLeftWhileTheCarReversesIntoTheBay()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-reverse-");
        try
        {
            using var display = VirtualDisplay.Start();
            var script = new StringBuilder("wait 10\n");
            var shots = new List<string>();
            // The autopilot reverses past the bay some 12 to 15 seconds into the level.
            for (var i = 0; i < 28; i++)
            {
                var file = Path.Combine(dir.FullName, $"shot-{i:00}.png");
                shots.Add(file);
                script.Append(CultureInfo.InvariantCulture, $"wait 0.25\nscreenshot \"{file}\"\n");
            }
            script.Append("quit\n");
            var scriptFile = Path.Combine(dir.FullName, "script.txt");
            File.WriteAllText(scriptFile, script.ToString());
            using (var game = GameProcess.Start(display, dir.FullName, "--autoplay", "8", "--script", scriptFile, "--data-dir", Path.Combine(dir.FullName, "data"), "--no-vsync"))
            {
                var exit = game.WaitForExit(TimeSpan.FromSeconds(180));
                Assert.True(exit == 0, $"level 8 exited with {exit}:\n{game.Output}");
            }
            var (worst, shot) = shots.Select(f => (BrightBlueShare(PngImage.Read(f)), f)).Max();
            Assert.True(worst < 0.1, $"{worst:P0} of the top left corner is bright blue rather than the night: {shot}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The share of sky-blue or marker-blue pixels in the strips of the top left that the HUD
    /// leaves open: the left edge beside the map and the band over the map and the rear view.
    /// </summary>
    private static double BrightBlueShare(PngImage png)
    {
        int blue = 0, count = 0;
        for (var y = 16; y < 250; y++)
        {
            for (var x = 0; x < 440; x++)
            {
                if (x >= 12 && y >= 19)
                {
                    continue;
                }
                var (r, _, b) = png[x, y];
                blue += b > 200 && b > r + 60 ? 1 : 0;
                count++;
            }
        }
        return (double)blue / count;
    }

    /// <summary>Starts the level, closes the briefing, and photographs the view behind the character.</summary>
    private static Shot Photograph(VirtualDisplay display, string dir, int level)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, $"level-{level:00}")).FullName;
        var file = Path.Combine(folder, "shot.png");
        var script = Path.Combine(folder, "script.txt");
        File.WriteAllText(script, $"""
            wait 1
            click LetsStart
            wait 1.5
            screenshot "{file}"
            quit
            """);
        using (var game = GameProcess.Start(display, folder, "--level", level.ToString(CultureInfo.InvariantCulture), "--script", script, "--data-dir", Path.Combine(folder, "data"), "--no-vsync"))
        {
            var exit = game.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.True(exit == 0, $"level {level} exited with {exit}:\n{game.Output}");
        }
        var png = PngImage.Read(file);
        double sum = 0;
        int count = 0, red = 0, white = 0;
        // The world between the HUD's side columns, above its bottom controls, less the timer.
        for (var y = 0; y < png.Height - 200; y++)
        {
            for (var x = 240; x < png.Width - 240; x++)
            {
                if (y < 90 && x is > 520 and < 760)
                {
                    continue;
                }
                var (r, g, b) = png[x, y];
                sum += ((0.2126 * r) + (0.7152 * g) + (0.0722 * b)) / 255.0;
                count++;
                red += r > 200 && g < 80 && b < 80 ? 1 : 0;
                white += r > 235 && g > 235 && b > 215 ? 1 : 0;
            }
        }
        return new Shot(sum / count, red, white, file);
    }
}
