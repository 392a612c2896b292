using System.Runtime.InteropServices;

namespace Skidspot.Desktop.Input;

/// <summary>
/// The pointer as the X server has it now (position and left button), asked for directly on a
/// connection of our own rather than followed through the windowing library's events. On an X server
/// a pointer moved to an absolute spot while the button is held (remote desktops, virtual screens, test
/// drivers) can reach the game as a jump that the library takes for a release, so the aim stopped
/// following the finger and the car launched early; the server itself still has the button down.
/// Elsewhere (Windows, macOS, Wayland without X) <see cref="Available"/> is false and the framework's
/// mouse state is used.
/// </summary>
internal static unsafe class GlobalPointer
{
    private const uint Button1Mask = 1u << 8;

    private static readonly IntPtr s_Display;
    private static readonly IntPtr s_Root;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int> s_QueryPointer;

    static GlobalPointer()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XDefaultRootWindow", out var root)
            || !NativeLibrary.TryGetExport(lib, "XQueryPointer", out var query))
            return;
        var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        s_Display = display;
        s_Root = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)root)(display);
        s_QueryPointer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int>)query;
    }

    /// <summary>Whether the server can be asked.</summary>
    public static bool Available => s_QueryPointer != null;

    /// <summary>The pointer in desktop pixels from the top-left of the screen, and the left button.</summary>
    public static bool TryGet(out int x, out int y, out bool left)
    {
        x = y = 0;
        left = false;
        if (s_QueryPointer == null) return false;
        IntPtr rootReturn, child;
        int rx, ry, wx, wy;
        uint mask;
        if (s_QueryPointer(s_Display, s_Root, &rootReturn, &child, &rx, &ry, &wx, &wy, &mask) == 0) return false;
        x = rx;
        y = ry;
        left = (mask & Button1Mask) != 0;
        return true;
    }
}
