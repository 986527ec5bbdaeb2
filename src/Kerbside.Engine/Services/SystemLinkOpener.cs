using System.ComponentModel;
using System.Diagnostics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Services;

/// <summary>
/// Hands an address to the platform's opener program as its single argument, without a
/// shell. A missing opener is logged; the game goes on.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public SystemLinkOpener(string? program = null)
    {
        Program = program ?? DefaultProgram();
    }

    public string Program { get; }

    public static string DefaultProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            using var process = Process.Start(StartInfo(Program, address));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"cannot open {address.AbsoluteUri}: the opener \"{Program}\" could not be started ({e.Message})");
        }
    }

    internal static ProcessStartInfo StartInfo(string program, Uri address)
    {
        var info = new ProcessStartInfo
        {
            FileName = program,
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
