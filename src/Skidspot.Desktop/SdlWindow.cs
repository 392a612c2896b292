using System.Runtime.InteropServices;

namespace Skidspot.Desktop;

/// <summary>What the framework does not say about its window: whether it is minimised.</summary>
internal static unsafe class SdlWindow
{
    private const uint Minimized = 0x40; // SDL_WINDOW_MINIMIZED

    private static readonly delegate* unmanaged[Cdecl]<IntPtr, uint> s_GetWindowFlags = Load();

    /// <summary>True while <paramref name="_handle"/> (the framework's window handle) is minimised.</summary>
    public static bool IsMinimized(IntPtr _handle) =>
        s_GetWindowFlags != null && _handle != IntPtr.Zero && (s_GetWindowFlags(_handle) & Minimized) != 0;

    private static delegate* unmanaged[Cdecl]<IntPtr, uint> Load()
    {
        var lib = Library();
        if (lib != IntPtr.Zero && NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn)) return (delegate* unmanaged[Cdecl]<IntPtr, uint>)fn;
        return null;
    }

    private static IntPtr s_library;

    /// <summary>The windowing library the framework ships and has already loaded (zero when not found).</summary>
    internal static IntPtr Library()
    {
        if (s_library != IntPtr.Zero) return s_library;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var framework = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, framework, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var lib)
                || NativeLibrary.TryLoad(name, out lib))
                return s_library = lib;
        }
        return IntPtr.Zero;
    }
}
