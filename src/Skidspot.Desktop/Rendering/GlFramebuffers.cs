using System.Runtime.InteropServices;

namespace Skidspot.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the framework does not expose: which framebuffer is bound, and a copy of colour
/// and depth from one framebuffer to another (<c>glBlitFramebuffer</c>). Entry points come from the
/// windowing library the framework ships (<c>SDL_GL_GetProcAddress</c>), so they belong to the context it
/// made. <see cref="Available"/> is false when any is missing (another back end, a GL without blits).
/// </summary>
internal static unsafe class GlFramebuffers
{
    private const int DrawFramebufferBinding = 0x8CA6; // GL_DRAW_FRAMEBUFFER_BINDING
    private const int ReadFramebufferBinding = 0x8CAA; // GL_READ_FRAMEBUFFER_BINDING
    private const int ReadFramebuffer = 0x8CA8;        // GL_READ_FRAMEBUFFER
    private const int DrawFramebuffer = 0x8CA9;        // GL_DRAW_FRAMEBUFFER
    private const int ScissorTest = 0x0C11;            // GL_SCISSOR_TEST
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    private const int Nearest = 0x2600;

    private static bool s_loaded;
    private static delegate* unmanaged[Cdecl]<int, int*, void> s_GetIntegerv;
    private static delegate* unmanaged[Cdecl]<int, int, void> s_BindFramebuffer;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> s_BlitFramebuffer;
    private static delegate* unmanaged[Cdecl]<int> s_GetError;
    private static delegate* unmanaged[Cdecl]<void> s_Finish;
    private static delegate* unmanaged[Cdecl]<int, byte> s_IsEnabled;
    private static delegate* unmanaged[Cdecl]<int, void> s_Enable;
    private static delegate* unmanaged[Cdecl]<int, void> s_Disable;

    /// <summary>True when every entry point was found. Call with the framework's GL context current.</summary>
    public static bool Available
    {
        get
        {
            if (!s_loaded) Load();
            return s_BlitFramebuffer != null && s_GetIntegerv != null && s_BindFramebuffer != null && s_GetError != null
                && s_IsEnabled != null && s_Enable != null && s_Disable != null;
        }
    }

    /// <summary>Waits until GL has carried out every call made so far (for timing passes).</summary>
    public static void Finish()
    {
        if (!s_loaded) Load();
        if (s_Finish != null) s_Finish();
    }

    /// <summary>The framebuffer draws go to now (0: the window's).</summary>
    public static int BoundDrawFramebuffer()
    {
        int id = 0;
        s_GetIntegerv(DrawFramebufferBinding, &id);
        return id;
    }

    /// <summary>
    /// Copies colour and depth of a <paramref name="width"/>×<paramref name="height"/> framebuffer
    /// <paramref name="source"/> into <paramref name="target"/>, row for row (0 is the window's). The
    /// scissor test would clip the copy, so it is off meanwhile; both bindings are put back as they were.
    /// False when GL reported an error (formats that cannot be copied): the caller draws the frame itself.
    /// </summary>
    public static bool Copy(int source, int target, int width, int height)
    {
        while (s_GetError() != 0) { } // earlier errors are not ours
        int read = 0, draw = 0;
        s_GetIntegerv(ReadFramebufferBinding, &read);
        s_GetIntegerv(DrawFramebufferBinding, &draw);
        bool scissor = s_IsEnabled(ScissorTest) != 0;
        if (scissor) s_Disable(ScissorTest);
        s_BindFramebuffer(ReadFramebuffer, source);
        s_BindFramebuffer(DrawFramebuffer, target);
        s_BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit | DepthBufferBit, Nearest);
        bool ok = s_GetError() == 0;
        s_BindFramebuffer(ReadFramebuffer, read);
        s_BindFramebuffer(DrawFramebuffer, draw);
        if (scissor) s_Enable(ScissorTest);
        return ok;
    }

    private static void Load()
    {
        s_loaded = true;
        var getProc = SdlGetProcAddress();
        if (getProc == null) return;
        s_GetIntegerv = (delegate* unmanaged[Cdecl]<int, int*, void>)Proc(getProc, "glGetIntegerv");
        s_BindFramebuffer = (delegate* unmanaged[Cdecl]<int, int, void>)Proc(getProc, "glBindFramebuffer");
        s_BlitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)Proc(getProc, "glBlitFramebuffer");
        s_GetError = (delegate* unmanaged[Cdecl]<int>)Proc(getProc, "glGetError");
        s_Finish = (delegate* unmanaged[Cdecl]<void>)Proc(getProc, "glFinish");
        s_IsEnabled = (delegate* unmanaged[Cdecl]<int, byte>)Proc(getProc, "glIsEnabled");
        s_Enable = (delegate* unmanaged[Cdecl]<int, void>)Proc(getProc, "glEnable");
        s_Disable = (delegate* unmanaged[Cdecl]<int, void>)Proc(getProc, "glDisable");
    }

    private static IntPtr Proc(delegate* unmanaged[Cdecl]<byte*, IntPtr> getProc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return getProc(p);
    }

    private static delegate* unmanaged[Cdecl]<byte*, IntPtr> SdlGetProcAddress()
    {
        var lib = SdlWindow.Library();
        if (lib == IntPtr.Zero || !NativeLibrary.TryGetExport(lib, "SDL_GL_GetProcAddress", out var fn)) return null;
        return (delegate* unmanaged[Cdecl]<byte*, IntPtr>)fn;
    }
}
