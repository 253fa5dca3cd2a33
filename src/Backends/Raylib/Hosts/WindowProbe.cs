using System.Runtime.InteropServices;
using System.Text;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Proves that a window with an OpenGL 3.3 context can be made before Raylib is asked for one:
/// Raylib crashes the process when its window or context cannot be made, so every reason it
/// could fail is asked here first, through Xlib and GLX themselves, and named in a few words.
/// Raylib's Linux build speaks X11 only, so a Wayland session needs X11 (Xwayland) too.
/// </summary>
public static unsafe class WindowProbe
{
    private const string X11Library = "libX11.so.6";

    // GLX and GLX_ARB_create_context tokens.
    private const int GlxRgbaBit = 0x0001;
    private const int GlxWindowBit = 0x0001;
    private const int GlxRenderType = 0x8011;
    private const int GlxDrawableType = 0x8010;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDepthSize = 12;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int ContextCoreProfileBit = 0x0001;

    // Set by the error handler, which Xlib calls on the thread that made the refused request.
    private static volatile bool _xError;

    /// <summary>Null when this process can open the game's window; otherwise why not, in a few words.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    internal static string? Problem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (string.IsNullOrEmpty(wayland))
                return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)";
            // Said whether the compositor answers or not: without X11 the window cannot open either way.
            return $"this is a Wayland session without X11 (WAYLAND_DISPLAY is {Engine.Printable.Quote(wayland)}, DISPLAY is unset) and the game's window needs X11; start Xwayland so DISPLAY is set";
        }
        var shown = Engine.Printable.Quote(x11);
        if (!NativeLibrary.TryLoad(X11Library, out var xlib))
            return $"the X11 display {shown} cannot be reached ({X11Library} is not installed)";
        // A display that never answers (a remote host dropping packets) must not hang the start.
        var probe = Task.Factory.StartNew(() => ProbeDisplay(xlib, x11, shown), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!probe.Wait(Engine.DisplayProbe.Timeout))
            return $"the X11 display {shown} (DISPLAY) did not answer within {Engine.DisplayProbe.Timeout.TotalSeconds:0} seconds";
        return probe.Result;
    }

    private static string? ProbeDisplay(nint xlib, string name, string shown)
    {
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(xlib, "XSetErrorHandler", out var setHandlerExport))
            return $"the X11 display {shown} cannot be reached ({X11Library} lacks XOpenDisplay)";
        var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(xlib, "XInitThreads");
        var open = (delegate* unmanaged<byte*, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(xlib, "XSync");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(xlib, "XDefaultScreen");
        var setHandler = (delegate* unmanaged<nint, nint>)setHandlerExport;
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(xlib, "XFree");
        // Raylib opens the display again later, from its own calls; Xlib must be made thread-safe before its first call.
        initThreads();
        nint display;
        fixed (byte* text = Encoding.UTF8.GetBytes(name + "\0"))
            display = open(text);
        if (display == 0)
            return $"the X11 display {shown} (DISPLAY) does not answer";
        // A GLX request the server refuses arrives as an X error, whose default handler ends the process.
        var previous = setHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        try
        {
            return GlProblem(display, defaultScreen(display), sync, free, shown);
        }
        finally
        {
            sync(display, 0);
            setHandler(previous);
            close(display);
        }
    }

    private static string? GlProblem(nint display, int screen, delegate* unmanaged<nint, int, int> sync, delegate* unmanaged<void*, int> free, string shown)
    {
        if (!GlxLibrary.TryLoad(["glXQueryExtension", "glXChooseFBConfig", "glXGetProcAddressARB", "glXDestroyContext"], out var glx))
            return $"OpenGL is not installed (no libGLX.so.0 or libGL.so.1), so no window can be drawn on the X11 display {shown}";
        var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(glx, "glXQueryExtension");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(glx, "glXChooseFBConfig");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(glx, "glXDestroyContext");
        int errorBase, eventBase;
        if (queryExtension(display, &errorBase, &eventBase) == 0)
            return $"the X11 display {shown} has no GLX extension, so it cannot show OpenGL";
        int* attributes = stackalloc int[]
        {
            GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, 0,
        };
        int count = 0;
        var configs = chooseConfig(display, screen, attributes, &count);
        if (configs == null || count <= 0)
        {
            if (configs != null)
                free(configs);
            return $"the X11 display {shown} offers no OpenGL framebuffer format with 8-bit colour and a depth buffer";
        }
        var config = configs[0];
        free(configs);
        var createWithAttributes = GlxLibrary.GlFunction("glXCreateContextAttribsARB"u8);
        if (createWithAttributes == 0)
            return $"the X11 display {shown} cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB)";
        int* contextAttributes = stackalloc int[]
        {
            ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0,
        };
        _xError = false;
        var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createWithAttributes)(display, config, 0, 1, contextAttributes);
        sync(display, 0);
        if (context == 0 || _xError)
        {
            if (context != 0)
                destroyContext(display, context);
            return $"the X11 display {shown} cannot make an OpenGL 3.3 context (the GL driver refused it; is Mesa's or the card's driver installed?)";
        }
        destroyContext(display, context);
        return null;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        _xError = true;
        return 0;
    }
}
