using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Silences libasound's own error printer. Without a sound card it writes some thirty-six
/// "ALSA lib …" lines to standard error while the audio device probes its candidates; the
/// run already says in one line that sound is off. The handler is libasound's process-wide
/// one, so it must be set before the audio layer opens the library's devices.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static nint library;

    /// <summary>True when libasound was found and its printer replaced; false where there is no ALSA.</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (library == 0 && !NativeLibrary.TryLoad("libasound.so.2", out library))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }
        // Kept loaded for the whole run: the handler lives in the library's global state.
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        return set(&Ignore) == 0;
    }

    // libasound's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
