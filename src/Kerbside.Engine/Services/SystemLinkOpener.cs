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

    private const int NoSuchFile = 2;

    public static string DefaultProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            using var process = Process.Start(StartInfo(Program, address));
        }
        catch (Win32Exception e) when (e.NativeErrorCode == NoSuchFile)
        {
            // The runtime's own text names the working folder, which tells the player nothing.
            Log.Error($"cannot open {address.AbsoluteUri}: the opener \"{Program}\" is not installed");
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
