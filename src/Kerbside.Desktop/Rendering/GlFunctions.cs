using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>OpenGL entry points that raylib does not wrap, found in the system's GL library.</summary>
internal static class GlFunctions
{
    /// <summary>The function's address, or 0 where the library or the function is missing.</summary>
    public static nint Find(string name)
    {
        foreach (var library in (string[])["libGL.so.1", "libGL.so", "opengl32.dll"])
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f))
            {
                return f;
            }
        }
        return 0;
    }
}
