using System.Diagnostics;
using System.Globalization;

namespace TwinFronts.Engine;

/// <summary>
/// Keeps a <see cref="SettingsStore"/> in settings.json of the data folder. Writes go to a
/// temporary file of a name of its own, created new (never one that is there already, a link
/// included), flushed to disk and then renamed over the old one, so a kill at any moment leaves
/// either the old or the new file. A file that cannot be read is moved aside, never deleted, and
/// the store starts empty; before a write replaces a value of a kind the game does not read, a
/// copy of the file is kept aside the same way. Temporary files a kill left behind are removed at
/// open, so the opener must be the folder's only user (the game holds a <see cref="DataFolderLock"/>).
/// With <see cref="BackgroundWrites"/> on, saves are serialized and written on a writer thread
/// (<see cref="BackgroundSaver"/>), so a frame only copies the store's entries and hands them over.
/// </summary>
public sealed class SettingsFile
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

    // A scene load asked for a write now: the next chance writes, whatever the interval says.
    private bool _soon;

    // Why a copy of the file is to be kept before the next write; kept until a write succeeds.
    private string? _copyReason;

    // The entries of a save and the bytes they make, reused from save to save. Whoever writes owns
    // them: the writer thread while a save is in flight, else the game thread.
    private readonly List<KeyValuePair<string, StoredValue>> _entries = new();
    private readonly SettingsFileFormat.Serializer _serializer = new();
    private readonly BackgroundSaver _writer;
    private bool _inFlight;
    private long _inFlightVersion;
    private double _inFlightTime;

    /// <summary>
    /// Opens the data folder: creates it when missing, reads settings.json into the store (or moves
    /// an unreadable one aside) and attaches itself as the store's persistence.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created, read or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder may not be read or written.</exception>
    public SettingsFile(SettingsStore store, string dataDirectory, Log log)
        : this(store, dataDirectory, log, static () => DateTime.UtcNow)
    {
    }

    internal SettingsFile(SettingsStore store, string dataDirectory, Log log, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(utcNow);
        Store = store;
        Log = log;
        DataDirectory = DataFolder.Check(dataDirectory);
        UtcNow = utcNow;
        _writer = new BackgroundSaver(WriteAtomically);
        Load();
        RemoveStaleTemporaries();
        store.Persistence = this;
    }

    /// <summary>Opens the data folder and attaches the file to the store; see the constructor.</summary>
    public static SettingsFile Open(SettingsStore store, string dataDirectory, Log log) => new(store, dataDirectory, log);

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

    /// <summary>Where the latest copy kept before replacing unread values went, or null.</summary>
    public string? CopyKeptAs { get; private set; }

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
    /// When on, <see cref="MaybeFlush"/> and <see cref="WriteSoon"/> hand their saves to a writer
    /// thread, started at the first one, and take in their results on a later call;
    /// <see cref="Flush"/> and <see cref="FlushFinal"/> still write before they return. Off by
    /// default: every write is done on the calling thread.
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
        store.SetString("warm-up.string", "warm-up é");
        new SettingsFileFormat.Serializer().Serialize(store);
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
        if (!Dirty || (realTime < _nextWriteTime && !_soon))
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
    /// Writes as soon as it can, without waiting for the usual second (a scene load): with
    /// <see cref="BackgroundWrites"/> the save is handed over now, or right after the one in
    /// flight; without, it is written before this returns.
    /// </summary>
    public void WriteSoon()
    {
        if (!BackgroundWrites)
        {
            Flush();
            return;
        }
        _soon = true;
        // A save still in flight is taken in by a later frame, which then hands this one over.
        if (_inFlight && !TakeFinishedWrite(wait: false))
            return;
        if (Dirty)
            HandOver(_lastSeenTime);
        else
            _soon = false;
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
            _writer.Stop();
        }
    }

    private string? TakeCopyReason()
    {
        if (Store.TakeCopyReason() is { } reason)
            _copyReason = _copyReason == null ? reason : _copyReason + "; " + reason;
        return _copyReason;
    }

    private void HandOver(double realTime)
    {
        _soon = false;
        _entries.Clear();
        Store.CopyEntriesTo(_entries);
        _writer.Post(_entries, FaultInjector, TakeCopyReason());
        _inFlight = true;
        _inFlightVersion = Store.Version;
        _inFlightTime = realTime;
    }

    /// <summary>Takes in the result of the save in flight; false when it is still being written and <paramref name="wait"/> is off.</summary>
    private bool TakeFinishedWrite(bool wait)
    {
        if (!_inFlight)
            return true;
        if (!_writer.TryTake(wait, out var error, out var keptAs))
            return false;
        _inFlight = false;
        _entries.Clear();
        bool written = error == null;
        bool diskFault = error is IOException or UnauthorizedAccessException;
        if (written)
            Succeeded(_inFlightVersion, keptAs);
        else if (diskFault)
            Failed(error!, final: false);
        // The write counts as done when it was handed over, as a write on this thread would.
        _nextWriteTime = _lastSeenTime < _inFlightTime
            ? double.NegativeInfinity
            : _inFlightTime + (written ? WriteInterval : _retryInterval);
        BackgroundSaver.RethrowIfNotDiskFault(error);
        return true;
    }

    /// <summary>Reads a settings file without touching it, as a dump of the stored settings does.</summary>
    /// <exception cref="InvalidDataException">The file is not a stored-settings file.</exception>
    public static Dictionary<string, StoredValue> ReadFile(string path) => SettingsFileFormat.Parse(ReadBounded(path));

    /// <summary>
    /// The file's bytes, but never more than one past the largest settings file read, so a huge
    /// file costs no more memory than it takes to see that it is too large.
    /// </summary>
    private static byte[] ReadBounded(string path) => BoundedFile.Read(path, SettingsFileFormat.MaxFileBytes, out _);

    /// <summary>
    /// A temporary file name nobody else uses: the file is created new, so a name that is taken
    /// fails the write rather than follow a link. The suffix needs to be unlikely, not secret, so
    /// the shared generator does; the cryptographic one would load OpenSSL for a file name.
    /// </summary>
    internal static string NewTempPath(string directory)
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
            entries = SettingsFileFormat.Parse(bytes);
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
        try
        {
            var name = SetAside(FilePath, copy: false);
            BrokenFileKeptAs = name;
            Log.Error($"Stored settings could not be read ({reason}); kept as {name}; starting fresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would replace the only copy, so refuse to open rather than lose it.
            throw new DataFolderException(DataDirectory, $"{FileName} could not be read ({reason}) and could not be moved aside: {e.Message}", e);
        }
    }

    /// <summary>Moves or copies the file to settings.json.broken-(time) under a name not taken yet; returns the name.</summary>
    private string SetAside(string path, bool copy)
    {
        var stamp = UtcNow().ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = BrokenPrefix + stamp;
        for (int attempt = 0; ; attempt++)
        {
            var name = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            var target = Path.Combine(DataDirectory, name);
            try
            {
                if (copy)
                    File.Copy(path, target, overwrite: false);
                else
                    File.Move(path, target, overwrite: false);
                return name;
            }
            catch (IOException) when (attempt < 1000 && File.Exists(target))
            {
                // That name is taken by an earlier broken file; try the next one.
            }
        }
    }

    private bool TryWrite(bool final = false)
    {
        _soon = false;
        long version = Store.Version;
        string? keptAs = null;
        _entries.Clear();
        Store.CopyEntriesTo(_entries);
        try
        {
            WriteAtomically(_entries, FaultInjector, TakeCopyReason(), ref keptAs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e, final);
            return false;
        }
        finally
        {
            _entries.Clear();
        }
        Succeeded(version, keptAs);
        return true;
    }

    /// <summary>
    /// Serializes the entries and puts them into settings.json: a new temporary file, flushed to
    /// disk, renamed over it; first a copy of the file is kept aside when asked for. Runs on the
    /// writer thread or the game thread, touching nothing but the entries and the folder's files.
    /// </summary>
    private void WriteAtomically(List<KeyValuePair<string, StoredValue>> entries, Func<Exception?>? faultInjector, string? keepCopyReason, ref string? keptAs)
    {
        var fault = faultInjector?.Invoke();
        if (fault != null)
            throw fault;
        var bytes = _serializer.Serialize(entries).Span;
        // The store bounds itself below this, so only a file the game did not write (more compact
        // than its own) can come back larger; writing it would lose all of it at the next start.
        if (bytes.Length > SettingsFileFormat.MaxFileBytes)
            throw new IOException($"the stored settings would take {bytes.Length >> 20} MiB, more than the {SettingsFileFormat.MaxFileBytes >> 20} MiB a start reads");
        if (keepCopyReason != null && File.Exists(FilePath))
            keptAs = SetAside(FilePath, copy: true);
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

    private void Succeeded(long version, string? keptAs)
    {
        _writtenVersion = version;
        WriteCount++;
        if (_copyReason != null)
        {
            if (keptAs != null)
            {
                CopyKeptAs = keptAs;
                Log.Warning($"Stored settings kept as {keptAs} before this write: {_copyReason}");
            }
            _copyReason = null;
        }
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
