using System.Runtime.InteropServices;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Hears the X display going away (the server killed, the session ended). Xlib tells it through its
/// fatal I/O error handler and ends the process once that handler returns, so the handler is
/// where the run must finish: it hands over to the host's callback and never returns to Xlib.
/// </summary>
internal static unsafe class DisplayLossWatch
{
    private const string X11Library = "libX11.so.6";
    private static Action? _lost;
    private static int _fired;

    /// <summary>Calls <paramref name="lost"/> on the thread that found the display gone; false where there is no Xlib.</summary>
    public static bool Install(Action lost)
    {
        _lost = lost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return false;
        if (!NativeLibrary.TryLoad(X11Library, out var xlib) || !NativeLibrary.TryGetExport(xlib, "XSetIOErrorHandler", out var set))
            return false;
        ((delegate* unmanaged<nint, nint>)set)((nint)(delegate* unmanaged<nint, int>)&OnIoError);
        return true;
    }

    /// <summary>Lets go of the callback; Xlib keeps the handler, which then ends the process as Xlib's own would.</summary>
    public static void Remove() => _lost = null;

    [UnmanagedCallersOnly]
    private static int OnIoError(nint display)
    {
        // Xlib may report the loss again from the callback's own X calls; the first report finishes the run.
        if (Interlocked.Exchange(ref _fired, 1) == 0)
        {
            try
            {
                _lost?.Invoke();
            }
#pragma warning disable CA1031 // an exception must never cross back into native code
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
        // Returning would let Xlib end the process with its own code and message.
        Environment.Exit(DisplayLostExitCode);
        return 0;
    }

    /// <summary>The exit code when nobody ended the process from the callback.</summary>
    public const int DisplayLostExitCode = 6;
}
