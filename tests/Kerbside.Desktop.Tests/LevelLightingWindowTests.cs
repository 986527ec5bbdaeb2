/*
 * Compares the brightness of three levels by running the game in a child process under a virtual
 * display. Photograph writes a script, has Run play it through xvfb-run, then reduces the saved
 * picture to a Shot of mean luminance and two counts of glowing pixels. The test compares those
 * figures, with the day level as the yardstick for the two dark ones. Scripts, pictures and game
 * data live in one temporary directory that is removed at the end.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kerbside.Desktop.Tests;

/// <summary>The light of a level as a player sees it: the real game drawn in a window and photographed.</summary>
public class LevelLightingWindowTests
{
    private sealed record Shot(double MeanLuminance, int TailLightPixels, int WhiteGlowPixels, string File);

    [WindowFact]
    public void UndergroundAndNightLevelsAreDarkerThanDayWhileCarLampsAndLightsShine()
    {
        // Checked first because Run uses the path with a null-forgiving operator.
        Assert.True(WindowTests.XvfbRun is not null, "xvfb-run is not installed; CI must install xvfb and xauth (.ci/run)");
        var dir = Directory.CreateTempSubdirectory("kerbside-light-");
        try
        {
            var day = Photograph(dir.FullName, 0);
            var underground = Photograph(dir.FullName, 13);
            var night = Photograph(dir.FullName, 8);
            Assert.True(day.MeanLuminance > 0.25, $"the day level is dim ({day.MeanLuminance:0.000}): {day.File}");
            foreach (var dark in new[] { underground, night })
            {
                // The limit is relative: a day mean of 0.400 requires a dark level below 0.240.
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

    /// <summary>Starts the level, walks nowhere, and photographs the view behind the character.</summary>
    private static Shot Photograph(string dir, int level)
    {
        var file = Path.Combine(dir, $"level-{level:00}.png");
        var script = Path.Combine(dir, $"level-{level:00}.txt");
        File.WriteAllText(script, $"""
            wait 1
            click LetsStart
            wait 1.5
            screenshot "{file}"
            quit
            """);
        // Each level gets its own data directory, so nothing saved by one run can affect the next
        // picture.
        var (exit, output) = Run("--level", level.ToString(CultureInfo.InvariantCulture), "--script", script, "--data-dir", Path.Combine(dir, $"data-{level}"), "--no-vsync");
        Assert.True(exit == 0, $"level {level} exited with {exit}:\n{output}");
        var png = PngImage.Read(file);
        double sum = 0;
        int count = 0, red = 0, white = 0;
        // The world between the HUD's side columns, above its bottom controls, less the timer.
        for (var y = 0; y < png.Height - 200; y++)
        {
            // In a 1280x720 picture x runs from 240 to 1039 and y from 0 to 519; the skipped timer
            // box is x 521 to 759, y 0 to 89.
            for (var x = 240; x < png.Width - 240; x++)
            {
                if (y < 90 && x is > 520 and < 760)
                {
                    continue;
                }
                var (r, g, b) = png[x, y];
                // Rec. 709 weights sum to 1, so a white pixel adds 1 and the mean stays between 0
                // and 1.
                sum += ((0.2126 * r) + (0.7152 * g) + (0.0722 * b)) / 255.0;
                count++;
                red += r > 200 && g < 80 && b < 80 ? 1 : 0;
                // Blue has a lower limit than red and green, so slightly warm white counts too.
                white += r > 235 && g > 235 && b > 215 ? 1 : 0;
            }
        }
        return new Shot(sum / count, red, white, file);
    }

    private static (int Exit, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(WindowTests.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -a, xvfb-run searches for a free display from the number given by -n; a random
        // start makes parallel runs less likely to meet.
        var display = Random.Shared.Next(100, 30000).ToString(CultureInfo.InvariantCulture);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        // Each entry reaches xvfb-run as one argument, which keeps the -screen text with its
        // spaces whole.
        foreach (var a in new[] { "-a", "-n", display, "-s", "-screen 0 1280x720x24", host, typeof(GameWindow).Assembly.Location, GameWindow.Mode }.Concat(args))
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read; otherwise a full stderr pipe
        // could block the child and this read together.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout + "\n(timed out)");
        }
        var errors = string.Join('\n', stderr.GetAwaiter().GetResult().Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
        return (p.ExitCode, stdout + errors);
    }
}
