using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>
/// The real game, started as a player starts it (the same executable, its own data folder),
/// in a window on a virtual display. Its output is collected, and with the run's frame-time
/// record read back at the end.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly string frameFile;

    private GameProcess(Process process, string frameFile)
    {
        this.process = process;
        this.frameFile = frameFile;
    }

    public static GameProcess Start(VirtualDisplay display, string folder, params string[] args)
    {
        var frameFile = Path.Combine(folder, "frame-times.txt");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbside.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["KERBSIDE_FRAME_TIMES"] = frameFile;
        var p = Process.Start(psi)!;
        var run = new GameProcess(p, frameFile);
        p.OutputDataReceived += (_, e) => run.Add(e.Data);
        p.ErrorDataReceived += (_, e) => run.Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>Waits for the game to end by itself; a run that hangs is stopped and fails.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Add($"(stopped: still running after {limit.TotalSeconds:0} s)");
            return -1;
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the game has printed a line containing <paramref name="text"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < limit)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            if (process.HasExited)
            {
                return Output.Contains(text, StringComparison.Ordinal);
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The frames' milliseconds that the run counted as steady (past the first frames of each scene).</summary>
    public IReadOnlyList<double> SteadyFrameTimes()
    {
        if (!File.Exists(frameFile))
        {
            return [];
        }
        var steady = new List<double>();
        foreach (var line in File.ReadLines(frameFile))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && parts[1] == "1")
            {
                steady.Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
            }
        }
        return steady;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
