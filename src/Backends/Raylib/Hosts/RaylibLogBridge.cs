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

    /// <summary>
    /// While set, a message saying the window or its context cannot be made is handed here
    /// instead of the log: Raylib goes on to crash the process after it, so this must end the run.
    /// </summary>
    public static Action<string>? OpenFailed { get; set; }

    // GLFW's codes for no platform, no OpenGL, no such OpenGL version and no pixel format.
    private static readonly string[] FatalCodes = { "65542", "65543", "65545", "65550" };

    internal static bool IsOpenFailure(string message)
    {
        if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || message.Contains("Failed to initialize Window", StringComparison.Ordinal)
            || message.Contains("Failed to open display", StringComparison.Ordinal))
            return true;
        const string error = "GLFW: Error: ";
        return message.StartsWith(error, StringComparison.Ordinal)
            && FatalCodes.Any(code => message.AsSpan(error.Length).StartsWith(code, StringComparison.Ordinal));
    }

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
        var openFailed = OpenFailed;
        if (openFailed == null && (log == null || _quiet > 0 || level < (int)TraceLogLevel.Warning))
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
        if (openFailed != null && IsOpenFailure(message))
        {
            try
            {
                openFailed(message.StartsWith("GLFW: Error: ", StringComparison.Ordinal) && message.IndexOf("Description: ", StringComparison.Ordinal) is var at and >= 0
                    ? message[(at + "Description: ".Length)..]
                    : message);
            }
#pragma warning disable CA1031
            catch (Exception)
#pragma warning restore CA1031
            {
            }
            // Whatever the handler did, returning into Raylib now would crash.
            Environment.Exit(2);
        }
        if (log == null || _quiet > 0 || level < (int)TraceLogLevel.Warning)
            return;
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
