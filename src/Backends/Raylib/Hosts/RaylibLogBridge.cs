using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Sends Raylib's own messages to the runtime's log instead of standard output, which belongs
/// to the command line's machine-readable summary. Only warnings and errors are kept.
/// </summary>
internal static unsafe class RaylibLogBridge
{
    // Static because the native library calls back through a plain function pointer, which carries no
    // object; it serves the one window a process may open, whose runtime attaches its log here.
    private static Log? _target;

    public static void Attach(Log log)
    {
        _target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Detach() => _target = null;

    /// <summary>Drops Raylib's messages until the returned scope ends.</summary>
    public static IDisposable Quiet()
    {
        _quiet++;
        return new QuietScope();
    }

    private static int _quiet;

    private sealed class QuietScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            _quiet--;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = _target;
        if (log == null || _quiet > 0 || level < (int)TraceLogLevel.Warning)
            return;
        string message;
        try
        {
            message = Logging.GetLogMessage((nint)text, (nint)args);
        }
        // An exception must never cross back into native code.
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
        }
        try
        {
            if (level >= (int)TraceLogLevel.Error)
                log.Error("Raylib: " + message);
            else
                log.Warning("Raylib: " + message);
        }
        catch (Exception)
        {
        }
    }
}
