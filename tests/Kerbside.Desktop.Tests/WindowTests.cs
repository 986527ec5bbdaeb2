using System.Diagnostics;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// Runs only where a virtual display can be started. Without xvfb-run the test is skipped on
/// a developer machine, but fails on CI (CI=true), where the package list must provide it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTests.XvfbRun is null && !WindowTests.OnCi)
        {
            Skip = "xvfb-run is not installed: the window test needs it (apt-get install xvfb xauth); on CI (CI=true) it fails instead";
        }
    }
}

public class WindowTests
{
    internal static readonly string? XvfbRun = FindOnPath("xvfb-run");

    internal static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    [WindowFact]
    public void SceneRendersInAWindowAndAScriptedClickFiresTheButton()
    {
        Assert.True(XvfbRun is not null, "xvfb-run is not installed; CI must install xvfb and xauth (.ci/run)");
        var dir = Directory.CreateTempSubdirectory("kerbside-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "scene.png");
            var script = Path.Combine(dir.FullName, "click.txt");
            File.WriteAllText(script, $"""
                expect log "{WindowScene.SteadyLine} 0 bytes" within 60
                click TestButton
                expect log "{WindowScene.FiredLine}" within 10
                screenshot "{shot}"
                quit
                """);

            var (exit, output) = RunScene(script);
            Assert.True(exit == 0, $"the window scene exited with {exit}:\n{output}");
            Assert.Contains(WindowScene.FiredLine, output, StringComparison.Ordinal);
            Assert.Contains($"{WindowScene.SteadyLine} 0 bytes", output, StringComparison.Ordinal);
            // No sound card here: the run says so in one line of its own, and the audio library says nothing.
            Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
            Assert.DoesNotContain("AUDIO: Failed", output, StringComparison.Ordinal);

            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < png.Height; y += 7)
            {
                for (var x = 0; x < png.Width; x += 7)
                {
                    colours.Add(png[x, y]);
                }
            }
            Assert.True(colours.Count > 200, $"the screenshot is nearly uniform ({colours.Count} colours): {shot}");

            // The camera looks at the box's centre, which is the centre of the screen.
            int red = 0, total = 0;
            for (var y = 345; y < 375; y++)
            {
                for (var x = 625; x < 655; x++)
                {
                    var (r, g, b) = png[x, y];
                    total++;
                    red += r > 100 && r > 2 * g && r > 2 * b ? 1 : 0;
                }
            }
            Assert.True(red > total * 0.9, $"only {red} of {total} pixels of the box are red-dominant: {shot}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// With ALSA pointed at its null device the audio device opens on any machine, so the raylib
    /// output really plays: the probe's clip ends once the device has consumed it.
    /// </summary>
    [WindowFact]
    public void RaylibAudioPlaysAClipToItsEndOnADevice()
    {
        Assert.True(XvfbRun is not null, "xvfb-run is not installed; CI must install xvfb and xauth (.ci/run)");
        var dir = Directory.CreateTempSubdirectory("kerbside-audio-");
        try
        {
            var config = Path.Combine(dir.FullName, "asound.conf");
            File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            var script = Path.Combine(dir.FullName, "listen.txt");
            File.WriteAllText(script, $"""
                expect log "{WindowScene.ClipDoneLine}" within 30
                quit
                """);
            var (exit, output) = RunScene(script, ("ALSA_CONFIG_PATH", config));
            Assert.True(exit == 0, $"the window scene exited with {exit}:\n{output}");
            Assert.Contains($"{WindowScene.OutputLine} raylib audio", output, StringComparison.Ordinal);
            var seconds = double.Parse(output.Split(WindowScene.ClipDoneLine)[1].Split(" s")[0], System.Globalization.CultureInfo.InvariantCulture);
            // The clip lasts 0.45 s, and the output mixes up to its two 2048-frame buffers ahead
            // of the device, which the null device takes at once at the start (about 0.19 s in all):
            // ending sooner would mean the device never played it. A busy machine only makes it
            // later, so there is no upper bound.
            Assert.True(seconds >= 0.2, $"the clip ended after {seconds} s");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (int Exit, string Output) RunScene(string script, params (string Name, string Value)[] environment)
    {
        var psi = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A random first display number: two xvfb-run -a starting at once both pick :99 and one fails.
        var display = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-a", "-n", display, "-s", "-screen 0 1280x720x24", DotnetHost(), typeof(WindowScene).Assembly.Location, "window-scene", script })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout + "\n(timed out)");
        }
        return (p.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var file = Path.Combine(dir, name);
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }
}
