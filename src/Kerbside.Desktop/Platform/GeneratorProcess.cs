using System.Diagnostics;
using System.Globalization;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Makes an endless level by running this program again with <c>--generate</c>: the section is
/// then played out headless in a process of its own, which a running game cannot do in itself.
/// The arguments go to the program one by one, never through a shell.
/// </summary>
internal static class GeneratorProcess
{
    /// <summary>How long a generation may take before it is given up, milliseconds.</summary>
    private const int PatienceMs = 180_000;

    public static bool Run(int seed, int difficulty, string file)
    {
        var program = Environment.ProcessPath;
        if (program is null)
        {
            return false;
        }
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Run as "dotnet Kerbside.Desktop.dll", the program is the assembly after the host.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(GeneratorProcess).Assembly.Location);
        }
        foreach (var arg in new[] { "--generate", seed.ToString(CultureInfo.InvariantCulture), "--difficulty", difficulty.ToString(CultureInfo.InvariantCulture), "--out", file })
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(PatienceMs))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"kerbside: generating {file} took too long; the planner's own route is used instead");
                return false;
            }
            if (process.ExitCode != 0)
            {
                Console.Error.Write(error.GetAwaiter().GetResult());
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"kerbside: generating {file}: {e.Message}");
            return false;
        }
    }
}
