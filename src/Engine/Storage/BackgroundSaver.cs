using System.Runtime.ExceptionServices;

namespace TwinFronts.Engine;

/// <summary>
/// The writer thread of a <see cref="SettingsFile"/>: it takes a copy of the store's entries, sorts
/// and serializes them and puts them on disk, so a frame only copies the entries (a few
/// milliseconds for the largest store) and never serializes or waits for the disk. One save is in
/// flight at a time; the game thread takes its result in before it hands over the next.
/// </summary>
internal sealed class BackgroundSaver
{
    /// <summary>What the writer does with one save, on its own thread: the entries are its own until it returns.</summary>
    public delegate void WriteWork(List<KeyValuePair<string, StoredValue>> entries, Func<Exception?>? fault, string? keepCopyReason, ref string? keptAs);

    private readonly WriteWork _work;
    private Thread? _thread;

    // Shared with the writer thread, under _gate. While a save is posted or running the writer
    // owns the entries list; the game thread fills it again only once it took the result.
    private readonly object _gate = new();
    private bool _posted;
    private bool _done;
    private bool _stopping;
    private List<KeyValuePair<string, StoredValue>>? _postedEntries;
    private Func<Exception?>? _postedFault;
    private string? _postedCopyReason;
    private Exception? _doneError;
    private string? _doneKeptAs;

    public BackgroundSaver(WriteWork work)
    {
        _work = work;
    }

    /// <summary>Hands a save over; the caller keeps its hands off the list until <see cref="TryTake"/> gave it back.</summary>
    public void Post(List<KeyValuePair<string, StoredValue>> entries, Func<Exception?>? fault, string? keepCopyReason)
    {
        if (_thread == null)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "Settings writer" };
            _thread.Start();
        }
        lock (_gate)
        {
            _postedEntries = entries;
            _postedFault = fault;
            _postedCopyReason = keepCopyReason;
            _posted = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// The result of the save posted last: false while it is still being written and
    /// <paramref name="wait"/> is off; else true with the fault it met (null when written).
    /// </summary>
    public bool TryTake(bool wait, out Exception? error, out string? keptAs)
    {
        lock (_gate)
        {
            if (!_done && !wait)
            {
                error = null;
                keptAs = null;
                return false;
            }
            while (!_done)
                Monitor.Wait(_gate);
            _done = false;
            error = _doneError;
            keptAs = _doneKeptAs;
            _doneError = null;
            _doneKeptAs = null;
            return true;
        }
    }

    /// <summary>Ends the thread; there is no save in flight (the caller took it in).</summary>
    public void Stop()
    {
        if (_thread == null)
            return;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _thread = null;
        _stopping = false;
    }

    private void Loop()
    {
        while (true)
        {
            List<KeyValuePair<string, StoredValue>> entries;
            Func<Exception?>? fault;
            string? copyReason;
            lock (_gate)
            {
                while (!_posted && !_stopping)
                    Monitor.Wait(_gate);
                if (!_posted)
                    return;
                entries = _postedEntries!;
                fault = _postedFault;
                copyReason = _postedCopyReason;
            }
            Exception? error = null;
            string? keptAs = null;
            try
            {
                _work(entries, fault, copyReason, ref keptAs);
            }
            catch (Exception e)
            {
                // Any fault goes back to the game thread, which reports it or rethrows it there.
                error = e;
            }
            lock (_gate)
            {
                _posted = false;
                _postedEntries = null;
                _postedFault = null;
                _postedCopyReason = null;
                _doneError = error;
                _doneKeptAs = keptAs;
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Rethrows a fault that is no disk fault on the game thread, with its own stack.</summary>
    public static void RethrowIfNotDiskFault(Exception? error)
    {
        if (error != null && error is not (IOException or UnauthorizedAccessException))
            ExceptionDispatchInfo.Throw(error);
    }
}
