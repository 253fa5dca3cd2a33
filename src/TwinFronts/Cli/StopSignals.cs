using System.Runtime.InteropServices;

namespace TwinFronts.Cli;

/// <summary>
/// Turns Ctrl+C, a closed terminal and a polite kill into the end of the frame loop, so the run
/// leaves the way a quit does: the store is written and the summary printed. A second signal
/// while the first is still being honoured ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signalNumber;

    private StopSignals()
    {
        Register(PosixSignal.SIGINT, 2);
        Register(PosixSignal.SIGTERM, 15);
        Register(PosixSignal.SIGHUP, 1);
    }

    /// <summary>Called on the signal's own thread when the first stop signal arrives, with its number.</summary>
    public Action<int>? Arrived { get; set; }

    /// <summary>True once a stop signal has arrived.</summary>
    public bool Requested => _signalNumber != 0;

    /// <summary>The number of the signal that arrived (2, 15 or 1), or 0.</summary>
    public int SignalNumber => _signalNumber;

    /// <summary>The exit code a shell expects of a process ended by the signal: 128 plus its number.</summary>
    public int ExitCode => 128 + _signalNumber;

    public static StopSignals Listen() => new();

    private void Register(PosixSignal signal, int number)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_signalNumber != 0)
                    return;
                _signalNumber = number;
                context.Cancel = true;
                Arrived?.Invoke(number);
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // Where the signal does not exist there is nothing to listen for.
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
