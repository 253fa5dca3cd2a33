using System.Runtime.InteropServices;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Stops the current GL context from waiting for vsync when it presents, through the platform's
/// swap-control call (Raylib only ever turns it on, and many drivers have it on by default).
/// </summary>
internal static unsafe class SwapControl
{
    /// <summary>True when waiting for vsync is now off; false when the platform offers no way.</summary>
    public static bool TryTurnOffVsync()
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return Wgl();
            if (OperatingSystem.IsMacOS())
                return Cgl();
            // With a GLX context current, EGL has nothing to say, and loading it would only map more libraries.
            return Glx() ?? Egl();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static bool Wgl()
    {
        if (!NativeLibrary.TryLoad("opengl32.dll", out var gl) || !NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var getProc))
            return false;
        nint swapInterval;
        fixed (byte* name = "wglSwapIntervalEXT\0"u8)
            swapInterval = ((delegate* unmanaged[Stdcall]<byte*, nint>)getProc)(name);
        return swapInterval != 0 && ((delegate* unmanaged[Stdcall]<int, int>)swapInterval)(0) != 0;
    }

    private static bool Cgl()
    {
        const int swapIntervalParameter = 222;
        if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)
            || !NativeLibrary.TryGetExport(gl, "CGLGetCurrentContext", out var current)
            || !NativeLibrary.TryGetExport(gl, "CGLSetParameter", out var set))
            return false;
        nint context = ((delegate* unmanaged[Cdecl]<nint>)current)();
        int zero = 0;
        return context != 0 && ((delegate* unmanaged[Cdecl]<nint, int, int*, int>)set)(context, swapIntervalParameter, &zero) == 0;
    }

    /// <summary>Whether vsync is now off, or null when no GLX context is current.</summary>
    private static bool? Glx()
    {
        if (!GlxLibrary.TryLoad(["glXGetProcAddressARB", "glXGetCurrentDisplay", "glXGetCurrentDrawable", "glXQueryExtensionsString"], out var gl))
            return null;
        var getProc = NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var currentDisplay = NativeLibrary.GetExport(gl, "glXGetCurrentDisplay");
        var currentDrawable = NativeLibrary.GetExport(gl, "glXGetCurrentDrawable");
        var queryExtensions = NativeLibrary.GetExport(gl, "glXQueryExtensionsString");
        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        nint drawable = ((delegate* unmanaged[Cdecl]<nint>)currentDrawable)();
        if (display == 0 || drawable == 0)
            return null;
        // GLX hands out an entry for any name, so the extension list says which may be called.
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryExtensions)(display, 0)) ?? string.Empty;
        var names = extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (names.Contains("GLX_EXT_swap_control"))
        {
            var swapInterval = GlxLibrary.ProcAddress(getProc, "glXSwapIntervalEXT"u8);
            if (swapInterval != 0)
            {
                ((delegate* unmanaged[Cdecl]<nint, nint, int, void>)swapInterval)(display, drawable, 0);
                return true;
            }
        }
        if (names.Contains("GLX_MESA_swap_control"))
        {
            var swapInterval = GlxLibrary.ProcAddress(getProc, "glXSwapIntervalMESA"u8);
            return swapInterval != 0 && ((delegate* unmanaged[Cdecl]<uint, int>)swapInterval)(0) == 0;
        }
        return false;
    }

    private static bool Egl()
    {
        if (!NativeLibrary.TryLoad("libEGL.so.1", out var egl)
            || !NativeLibrary.TryGetExport(egl, "eglGetCurrentDisplay", out var currentDisplay)
            || !NativeLibrary.TryGetExport(egl, "eglSwapInterval", out var swapInterval))
            return false;
        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        return display != 0 && ((delegate* unmanaged[Cdecl]<nint, int, uint>)swapInterval)(display, 0) != 0;
    }
}
