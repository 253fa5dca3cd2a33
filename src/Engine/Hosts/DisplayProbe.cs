using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace TwinFronts.Engine;

/// <summary>
/// Asks the named display whether it answers before the window library is told to open a window
/// on it: the library crashes the whole process when the display it is given is gone. X11 is
/// asked through its own client library, as the window library does, so a server that refuses
/// the connection counts as gone too; Wayland by connecting to the compositor's socket.
/// </summary>
public static class DisplayProbe
{
    /// <summary>A display that has not answered by then (a remote host that drops packets) counts as gone.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a display of this process answers; otherwise why none does, in a few words.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    internal static string? Problem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        bool hasX11 = !string.IsNullOrEmpty(x11);
        bool hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX11 && !hasWayland)
            return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)";
        // Elsewhere the variables mean nothing to the window library, which finds its own display.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;

        // The window library takes whichever of the two answers, so one is enough.
        string? waylandProblem = hasWayland ? WaylandProblem(wayland!, environment("XDG_RUNTIME_DIR")) : null;
        if (hasWayland && waylandProblem == null)
            return null;
        string? x11Problem = hasX11 ? X11Problem(x11!) : null;
        if (hasX11 && x11Problem == null)
            return null;
        return hasX11 && hasWayland ? $"{x11Problem}, and {waylandProblem}" : x11Problem ?? waylandProblem;
    }

    private static string? X11Problem(string name)
    {
        var shown = Printable.Quote(name);
        if (!NativeLibrary.TryLoad(X11Library, out var library))
            return $"the X11 display {shown} cannot be reached ({X11Library} is not installed)";
        var probe = Task.Factory.StartNew(() => OpenAndClose(library, name), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            if (!probe.Wait(Timeout))
                return $"the X11 display {shown} (DISPLAY) did not answer within {Timeout.TotalSeconds:0} seconds";
        }
        catch (AggregateException e) when (e.InnerException is EntryPointNotFoundException)
        {
            return $"the X11 display {shown} cannot be reached ({X11Library} lacks XOpenDisplay)";
        }
        return probe.Result ? null : $"the X11 display {shown} (DISPLAY) does not answer";
    }

    private static unsafe bool OpenAndClose(nint library, string name)
    {
        var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(library, "XInitThreads");
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        // The window library opens the display again later, maybe from another thread; Xlib must
        // be made thread-safe before its first call in the process.
        initThreads();
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            var display = open(text);
            if (display == 0)
                return false;
            close(display);
            return true;
        }
    }

    private static string? WaylandProblem(string name, string? runtimeDirectory)
    {
        var shown = Printable.Quote(name);
        string path;
        if (Path.IsPathRooted(name))
            path = name;
        else if (!string.IsNullOrEmpty(runtimeDirectory))
            path = Path.Combine(runtimeDirectory, name);
        else
            return $"the Wayland display {shown} cannot be found (XDG_RUNTIME_DIR is unset)";
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            var connect = socket.ConnectAsync(new UnixDomainSocketEndPoint(path));
            if (!connect.Wait(Timeout))
                return $"the Wayland display {shown} (WAYLAND_DISPLAY) did not answer within {Timeout.TotalSeconds:0} seconds";
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return $"the Wayland display {shown} (WAYLAND_DISPLAY) does not answer";
        }
    }
}
