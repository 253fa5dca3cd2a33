using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;

namespace TwinFronts.Engine;

/// <summary>
/// A data folder, or the settings file in it, that the game cannot use; <see cref="Reason"/>
/// says why in a few words, the message says it with the folder.
/// </summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException()
    {
        Reason = string.Empty;
    }

    public DataFolderException(string message)
        : base(message)
    {
        Reason = message;
    }

    public DataFolderException(string message, Exception inner)
        : base(message, inner)
    {
        Reason = message;
    }

    public DataFolderException(string dataDirectory, string reason, Exception? inner)
        : base($"The data folder \"{dataDirectory}\" cannot be used: {reason}", inner)
    {
        Reason = reason;
    }

    public string Reason { get; }
}

/// <summary>
/// Keeps a <see cref="SettingsStore"/> in settings.json of the data folder. Writes go to a
/// temporary file of a name of its own, created new (never one that is there already, a link
/// included), flushed to disk and then renamed over the old one, so a kill at any moment leaves
/// either the old or the new file. A file that cannot be read is moved aside, never deleted, and
/// the store starts empty. Temporary files a kill left behind are removed at open, so the
/// opener must be the folder's only user (the game holds a <see cref="DataFolderLock"/>).
/// With <see cref="BackgroundWrites"/> on, the saves of <see cref="MaybeFlush"/> go to disk on a
/// writer thread of the file's own, so a frame only serializes the store and hands the bytes over.
/// </summary>
public sealed class StoreFile
{
    public const string FileName = "settings.json";

    /// <summary>Temporary files are this name and a random suffix; a bare one is an older game's.</summary>
    public const string TempFileName = FileName + ".tmp";
    public const string BrokenPrefix = FileName + ".broken-";

    /// <summary>Real seconds between two writes of <see cref="MaybeFlush"/>.</summary>
    public const double WriteInterval = 1.0;

    /// <summary>Longest wait between retries while writes keep failing.</summary>
    public const double MaxRetryInterval = 60.0;

    private long _writtenVersion;
    private double _nextWriteTime = double.NegativeInfinity;
    private double _lastSeenTime = double.NegativeInfinity;
    private double _retryInterval = WriteInterval;
    private bool _failing;

    // Game thread only: the store's bytes, reused from save to save, and the write they are in.
    private readonly StoreFileFormat.Serializer _serializer = new();
    private Thread? _writerThread;
    private bool _inFlight;
    private long _inFlightVersion;
    private double _inFlightTime;

    // Shared with the writer thread, under _gate. While a write is posted or running the writer
    // owns the serializer's bytes; the game thread serializes again only once it took the result.
    private readonly object _gate = new();
    private bool _posted;
    private bool _done;
    private bool _stopping;
    private ReadOnlyMemory<byte> _postedBytes;
    private Func<Exception?>? _postedFault;
    private Exception? _doneError;

    /// <summary>
    /// Opens the data folder: creates it when missing, reads settings.json into the store (or moves
    /// an unreadable one aside) and attaches itself as the store's persistence.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created, read or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder may not be read or written.</exception>
    public StoreFile(SettingsStore store, string dataDirectory, Log log)
        : this(store, dataDirectory, log, static () => DateTime.UtcNow)
    {
    }

    internal StoreFile(SettingsStore store, string dataDirectory, Log log, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(utcNow);
        Store = store;
        Log = log;
        DataDirectory = CheckDirectory(dataDirectory);
        UtcNow = utcNow;
        Load();
        RemoveStaleTemporaries();
        store.Persistence = this;
    }

    /// <summary>Opens the data folder and attaches the file to the store; see the constructor.</summary>
    public static StoreFile Open(SettingsStore store, string dataDirectory, Log log) => new(store, dataDirectory, log);

    public SettingsStore Store { get; }

    public string DataDirectory { get; }

    public Log Log { get; }

    public string FilePath => Path.Combine(DataDirectory, FileName);

    /// <summary>The store version that is on disk.</summary>
    public long WrittenVersion => _writtenVersion;

    /// <summary>True while the latest write failed; the values stay in memory and are retried.</summary>
    public bool WriteFailing => _failing;

    /// <summary>Why the latest write failed, in a few words (the system's message), or null while writes succeed.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Where an unreadable file was moved at open, or null.</summary>
    public string? BrokenFileKeptAs { get; private set; }

    /// <summary>Files written so far, for tests and benchmarks.</summary>
    public int WriteCount { get; private set; }

    internal Func<DateTime> UtcNow { get; }

    /// <summary>
    /// A seam for tests: when set, each write first asks it for an exception and fails with it as a
    /// full or broken disk would (an <see cref="IOException"/>), before any file is touched. A save
    /// handed to the writer thread asks the one set when it was handed over, on that thread.
    /// </summary>
    public Func<Exception?>? FaultInjector { get; set; }

    /// <summary>
    /// When on, <see cref="MaybeFlush"/> hands its saves to a writer thread, started at the first
    /// one, and takes in their results on a later call; <see cref="Flush"/> and
    /// <see cref="FlushFinal"/> still write before they return. Off by default: every write is
    /// done on the calling thread.
    /// </summary>
    public bool BackgroundWrites { get; set; }

    /// <summary>
    /// Serializes a small throw-away store once. Part of the JSON writer's code is compiled only
    /// when first called, which made the first save of a run (the first frame of a new player's
    /// main menu) about 6 ms longer; a thread that calls this early pays that instead.
    /// </summary>
    public static void WarmUp()
    {
        var store = new SettingsStore();
        store.SetInt("warm-up.int", 1);
        store.SetFloat("warm-up.float", 0.5f);
        store.SetString("warm-up.string", "warm-up");
        new StoreFileFormat.Serializer().Serialize(store);
    }

    /// <summary>True while a save handed to the writer thread has not been taken in yet.</summary>
    public bool WriteInFlight => _inFlight;

    private bool Dirty => Store.Version != _writtenVersion;

    /// <summary>
    /// Writes when the store changed and about a second has passed since the last write. With
    /// <see cref="BackgroundWrites"/> the write is only handed over; a save that is still being
    /// written holds the next one back until a later call has taken its result in.
    /// </summary>
    public void MaybeFlush(double realTime)
    {
        // A clock that runs backwards (a new runtime) must not stall writes until it catches up.
        if (realTime < _lastSeenTime)
            _nextWriteTime = double.NegativeInfinity;
        _lastSeenTime = realTime;
        if (_inFlight && !TakeFinishedWrite(wait: false))
            return;
        if (!Dirty || realTime < _nextWriteTime)
            return;
        if (BackgroundWrites)
        {
            HandOver(realTime);
            return;
        }
        bool written = TryWrite();
        _nextWriteTime = realTime + (written ? WriteInterval : _retryInterval);
    }

    /// <summary>
    /// Writes at once when the store changed since the last write, after any save in flight has
    /// ended; false when the disk keeps an older state.
    /// </summary>
    public bool Flush()
    {
        TakeFinishedWrite(wait: true);
        return !Dirty || TryWrite();
    }

    /// <summary>
    /// The last write, as the game ends: as <see cref="Flush"/>, but a failure is not announced as
    /// retried (there is no later try); the caller says what was lost. The writer thread ends.
    /// </summary>
    public bool FlushFinal()
    {
        try
        {
            TakeFinishedWrite(wait: true);
            return !Dirty || TryWrite(final: true);
        }
        finally
        {
            StopWriter();
        }
    }

    private void HandOver(double realTime)
    {
        var bytes = _serializer.Serialize(Store);
        if (_writerThread == null)
        {
            _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "Settings writer" };
            _writerThread.Start();
        }
        lock (_gate)
        {
            _postedBytes = bytes;
            _postedFault = FaultInjector;
            _posted = true;
            Monitor.PulseAll(_gate);
        }
        _inFlight = true;
        _inFlightVersion = Store.Version;
        _inFlightTime = realTime;
    }

    /// <summary>Takes in the result of the save in flight; false when it is still being written and <paramref name="wait"/> is off.</summary>
    private bool TakeFinishedWrite(bool wait)
    {
        if (!_inFlight)
            return true;
        Exception? error;
        lock (_gate)
        {
            if (!_done && !wait)
                return false;
            while (!_done)
                Monitor.Wait(_gate);
            _done = false;
            error = _doneError;
            _doneError = null;
        }
        _inFlight = false;
        bool written = error == null;
        bool diskFault = error is IOException or UnauthorizedAccessException;
        if (written)
            Succeeded(_inFlightVersion);
        else if (diskFault)
            Failed(error!, final: false);
        // The write counts as done when it was handed over, as a write on this thread would.
        _nextWriteTime = _lastSeenTime < _inFlightTime
            ? double.NegativeInfinity
            : _inFlightTime + (written ? WriteInterval : _retryInterval);
        if (error != null && !diskFault)
            ExceptionDispatchInfo.Throw(error);
        return true;
    }

    private void WriterLoop()
    {
        while (true)
        {
            ReadOnlyMemory<byte> bytes;
            Func<Exception?>? fault;
            lock (_gate)
            {
                while (!_posted && !_stopping)
                    Monitor.Wait(_gate);
                if (!_posted)
                    return;
                bytes = _postedBytes;
                fault = _postedFault;
            }
            Exception? error = null;
            try
            {
                WriteFile(bytes.Span, fault);
            }
            catch (Exception e)
            {
                // Any fault goes back to the game thread, which reports it or rethrows it there.
                error = e;
            }
            lock (_gate)
            {
                _posted = false;
                _postedBytes = default;
                _postedFault = null;
                _doneError = error;
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Ends the writer thread; it has no save in flight (the caller took it in).</summary>
    private void StopWriter()
    {
        if (_writerThread == null)
            return;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writerThread.Join();
        _writerThread = null;
        _stopping = false;
    }

    /// <summary>The data folder: the command line's, else $TWINFRONTS_DATA_DIR, else $XDG_DATA_HOME/twinfronts, else ~/.local/share/twinfronts.</summary>
    public static string ResolveDataDirectory(string? commandLineDir) =>
        ResolveDataDirectory(commandLineDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string ResolveDataDirectory(string? commandLineDir, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineDir))
            return Path.GetFullPath(commandLineDir);
        var own = environment("TWINFRONTS_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, "twinfronts");
        if (string.IsNullOrWhiteSpace(home))
            home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new IOException("No data folder: give --data-dir, or set TWINFRONTS_DATA_DIR or HOME");
        return Path.Combine(home, ".local", "share", "twinfronts");
    }

    /// <summary>Reads a settings file without touching it, as a dump of the stored settings does.</summary>
    /// <exception cref="InvalidDataException">The file is not a stored-settings file.</exception>
    public static Dictionary<string, StoredValue> ReadFile(string path) => StoreFileFormat.Parse(ReadBounded(path));

    /// <summary>
    /// The file's bytes, but never more than one past the largest settings file read, so a huge
    /// file costs no more memory than it takes to see that it is too large.
    /// </summary>
    private static byte[] ReadBounded(string path) => BoundedFile.Read(path, StoreFileFormat.MaxFileBytes, out _);

    /// <summary>
    /// Makes sure the folder can hold the stored settings, changing nothing in it: creates the
    /// folder when it is missing, checks that settings.json is a file when there is one, and proves
    /// the folder writable by creating and removing a temporary file of its own.
    /// </summary>
    /// <returns>The folder's full path.</returns>
    /// <exception cref="DataFolderException">The folder cannot be used; the reason says why.</exception>
    public static string CheckDirectory(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        string full;
        try
        {
            full = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(full);
            switch (FileKinds.Of(Path.Combine(full, FileName)))
            {
                case FileKind.Missing:
                case FileKind.Regular:
                    break;
                case FileKind.Directory:
                    throw new DataFolderException(dataDirectory, $"{FileName} is a folder", null);
                default:
                    throw new DataFolderException(dataDirectory, $"{FileName} is not a regular file", null);
            }
            var probe = NewTempPath(full);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (DataFolderException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(dataDirectory, e.Message, e);
        }
        return full;
    }

    /// <summary>
    /// A temporary file name nobody else uses: the file is created new, so a name that is taken
    /// fails the write rather than follow a link. The suffix needs to be unlikely, not secret, so
    /// the shared generator does; the cryptographic one would load OpenSSL for a file name.
    /// </summary>
    private static string NewTempPath(string directory)
    {
        Span<byte> suffix = stackalloc byte[8];
        Random.Shared.NextBytes(suffix);
        return Path.Combine(directory, TempFileName + "-" + Convert.ToHexStringLower(suffix));
    }

    private void Load()
    {
        var path = FilePath;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                MarkLoaded(fromFile: false);
                return;
            }
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(DataDirectory, $"{FileName} cannot be read: {e.Message}", e);
        }

        Dictionary<string, StoredValue> entries;
        try
        {
            entries = StoreFileFormat.Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            KeepAside(e.Message);
            Store.ReplaceAll([]);
            MarkLoaded(fromFile: true);
            return;
        }
        Store.ReplaceAll(entries);
        MarkLoaded(fromFile: true);
    }

    private void MarkLoaded(bool fromFile)
    {
        // Values put into the store before it was opened are new to the disk; a fresh empty store is not.
        _writtenVersion = fromFile || Store.Count == 0 ? Store.Version : Store.Version - 1;
    }

    private void KeepAside(string reason)
    {
        var stamp = UtcNow().ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = BrokenPrefix + stamp;
        for (int attempt = 0; ; attempt++)
        {
            var name = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, Path.Combine(DataDirectory, name), overwrite: false);
                BrokenFileKeptAs = name;
                Log.Error($"Stored settings could not be read ({reason}); kept as {name}; starting fresh");
                return;
            }
            catch (IOException) when (attempt < 1000 && File.Exists(Path.Combine(DataDirectory, name)))
            {
                // That name is taken by an earlier broken file; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Writing would replace the only copy, so refuse to open rather than lose it.
                throw new DataFolderException(DataDirectory, $"{FileName} could not be read ({reason}) and could not be moved aside: {e.Message}", e);
            }
        }
    }

    private bool TryWrite(bool final = false)
    {
        long version = Store.Version;
        try
        {
            WriteFile(_serializer.Serialize(Store).Span, FaultInjector);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e, final);
            return false;
        }
        Succeeded(version);
        return true;
    }

    /// <summary>
    /// Puts the bytes into settings.json: a new temporary file, flushed to disk, renamed over it.
    /// Runs on the writer thread or the game thread, touching nothing but the folder's files.
    /// </summary>
    private void WriteFile(ReadOnlySpan<byte> bytes, Func<Exception?>? faultInjector)
    {
        var fault = faultInjector?.Invoke();
        if (fault != null)
            throw fault;
        string? tmp = null;
        try
        {
            var path = NewTempPath(DataDirectory);
            using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                tmp = path;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a file this write created is removed; a name that was taken belongs to someone else.
            if (tmp != null)
                TryDelete(tmp);
            throw;
        }
    }

    private void Failed(Exception e, bool final)
    {
        if (!_failing && !final)
            Log.Error($"Stored settings could not be written ({e.Message}); keeping them in memory and retrying");
        _failing = true;
        WriteError = e.Message;
        _retryInterval = Math.Min(_retryInterval * 2, MaxRetryInterval);
    }

    private void Succeeded(long version)
    {
        _writtenVersion = version;
        WriteCount++;
        if (_failing)
            Log.Info("Stored settings written again");
        _failing = false;
        WriteError = null;
        _retryInterval = WriteInterval;
    }

    /// <summary>
    /// Removes temporary files that a kill left between writing and renaming; the rename is the
    /// commit, so they hold nothing the settings file lacks. Only regular files are removed: a
    /// link or anything else of that name was not made by a write and is left alone.
    /// </summary>
    private void RemoveStaleTemporaries()
    {
        IEnumerable<string> leftovers;
        try
        {
            leftovers = Directory.EnumerateFiles(DataDirectory, TempFileName + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.WriteLine($"Could not list {DataDirectory}: {e.Message}");
            return;
        }
        foreach (var path in leftovers)
        {
            var name = Path.GetFileName(path);
            if (name != TempFileName && !name.StartsWith(TempFileName + "-", StringComparison.Ordinal))
                continue;
            FileKind kind;
            try
            {
                kind = FileKinds.Of(path, followLinks: false);
            }
            catch (IOException)
            {
                continue;
            }
            if (kind == FileKind.Regular)
                TryDelete(path);
            else if (kind != FileKind.Missing)
                Log.Warning($"Left {Printable.Quote(name)} in the data folder alone: it is not a regular file, so no write of the game made it");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.WriteLine($"Could not remove {path}: {e.Message}");
        }
    }
}
