using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Every mouse-button and key change of the window, in the order it happened, however short.
/// <para>
/// Raylib only keeps the state of each button at the end of its once-a-frame event poll, so a
/// press and a release that both arrive in one poll (a quick click, a touchpad tap, a key tap
/// at a low frame rate) leave no trace. Its window layer (GLFW, linked into raylib's library
/// but not exported) calls back on every event, though: this class puts its own callbacks in
/// front of raylib's, records each event with the pointer position of that moment, and hands
/// the event on to raylib so that raylib's own state stays as it was.
/// </para>
/// <para>
/// The window layer's setter functions are found in the library's own symbol table, checked
/// against an exported function of the same table. Where that fails (another build, another
/// system) <see cref="Hook"/> returns false and the caller reads raylib's per-frame state.
/// </para>
/// </summary>
internal static unsafe class WindowEvents
{
    public enum Kind : byte
    {
        PointerDown,
        PointerUp,
        KeyDown,
        KeyUp,
    }

    public readonly record struct Event(Kind Kind, int Code, Vector2 Position);

    private const int Release = 0;
    private const int Press = 1;
    private const int LeftButton = 0;

    private static readonly string[] Symbols = ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

    // The main thread fills it inside raylib's event poll and empties it at the start of the frame.
    private static readonly List<Event> Pending = new(64);
    private static delegate* unmanaged<nint, int, int, int, void> raylibMouse;
    private static delegate* unmanaged<nint, int, int, int, int, void> raylibKey;
    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setMouse;
    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>> setKey;
    private static nint hookedWindow;

    /// <summary>Keys that only the window handles: they are recorded but never reach raylib (its F12 writes a screenshot into the working folder).</summary>
    public static Func<int, bool>? Swallow { get; set; }

    public static bool Hooked { get; private set; }

    /// <summary>Puts the recorders in front of raylib's callbacks; call once the window is open.</summary>
    public static bool Hook()
    {
        if (Hooked)
        {
            return true;
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !OperatingSystem.IsLinux() || FindRaylib() is not { } file
            || !NativeLibrary.TryLoad(file, out var library) || !NativeLibrary.TryGetExport(library, Symbols[0], out var exported))
        {
            return false;
        }
        var values = ElfSymbols.Find(file, Symbols);
        if (values is null || values[0] == 0 || values[1] == 0 || values[2] == 0)
        {
            return false;
        }
        // The exported function tells where the table's addresses were loaded.
        var load = exported - (nint)values[0];
        setMouse = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(load + (nint)values[1]);
        setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)(load + (nint)values[2]);
        raylibMouse = setMouse(window, &OnMouseButton);
        raylibKey = setKey(window, &OnKey);
        hookedWindow = window;
        Hooked = true;
        return true;
    }

    /// <summary>Gives raylib its own callbacks back; call before the window closes (a later window is hooked anew).</summary>
    public static void Unhook()
    {
        if (!Hooked)
        {
            return;
        }
        setMouse(hookedWindow, raylibMouse);
        setKey(hookedWindow, raylibKey);
        raylibMouse = null;
        raylibKey = null;
        hookedWindow = 0;
        Pending.Clear();
        Hooked = false;
    }

    /// <summary>The events since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<Event> Recorded => CollectionsMarshal.AsSpan(Pending);

    public static void Clear() => Pending.Clear();

    private static string? FindRaylib()
    {
        using var self = Process.GetCurrentProcess();
        foreach (ProcessModule module in self.Modules)
        {
            if (module.ModuleName.StartsWith("libraylib.so", StringComparison.Ordinal))
            {
                return module.FileName;
            }
        }
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            Pending.Add(new Event(action == Press ? Kind.PointerDown : Kind.PointerUp, button, Raylib.GetMousePosition()));
        }
        if (raylibMouse != null)
        {
            raylibMouse(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release)
        {
            Pending.Add(new Event(action == Press ? Kind.KeyDown : Kind.KeyUp, key, default));
            if (Swallow?.Invoke(key) == true)
            {
                return;
            }
        }
        if (raylibKey != null)
        {
            raylibKey(window, key, scancode, action, mods);
        }
    }
}
