using System.Diagnostics;
using System.Globalization;

namespace TwinFronts.Engine;

/// <summary>
/// Keeps a <see cref="SettingsStore"/> in settings.json of the data folder. Writes go to a
/// temporary file that is flushed to disk and then renamed over the old one, so a kill at any
/// moment leaves either the old or the new file. A file that cannot be read is moved aside,
/// never deleted, and the store starts empty.
/// </summary>
public sealed class StoreFile
{
    public const string FileName = "settings.json";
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
        DataDirectory = PrepareDirectory(dataDirectory);
        UtcNow = utcNow;
        Load();
        store.Persistence = this;
    }

    /// <summary>Opens the data folder and attaches the file to the store; see the constructor.</summary>
    public static StoreFile Open(SettingsStore store, string dataDirectory, Log log) => new(store, dataDirectory, log);

    public SettingsStore Store { get; }

    public string DataDirectory { get; }

    public Log Log { get; }

    public string FilePath => Path.Combine(DataDirectory, FileName);

    public string TempFilePath => Path.Combine(DataDirectory, TempFileName);

    /// <summary>The store version that is on disk.</summary>
    public long WrittenVersion => _writtenVersion;

    /// <summary>True while the latest write failed; the values stay in memory and are retried.</summary>
    public bool WriteFailing => _failing;

    /// <summary>Where an unreadable file was moved at open, or null.</summary>
    public string? BrokenFileKeptAs { get; private set; }

    /// <summary>Files written so far, for tests and benchmarks.</summary>
    public int WriteCount { get; private set; }

    internal Func<DateTime> UtcNow { get; }

    /// <summary>Lets tests make the next writes fail as a full disk would.</summary>
    internal Func<Exception?>? FaultInjector { get; set; }

    private bool Dirty => Store.Version != _writtenVersion;

    /// <summary>Writes when the store changed and about a second has passed since the last write.</summary>
    public void MaybeFlush(double realTime)
    {
        // A clock that runs backwards (a new runtime) must not stall writes until it catches up.
        if (realTime < _lastSeenTime)
            _nextWriteTime = double.NegativeInfinity;
        _lastSeenTime = realTime;
        if (!Dirty || realTime < _nextWriteTime)
            return;
        bool written = TryWrite();
        _nextWriteTime = realTime + (written ? WriteInterval : _retryInterval);
    }

    /// <summary>Writes at once when the store changed since the last write.</summary>
    public void Flush()
    {
        if (Dirty)
            TryWrite();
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
    public static Dictionary<string, StoredValue> ReadFile(string path) => StoreFileFormat.Parse(File.ReadAllBytes(path));

    private static string PrepareDirectory(string dataDirectory)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(full);
            // Creating and removing the temporary file proves the folder is writable and clears a
            // write that a kill interrupted before its rename; the rename is the commit point.
            var probe = Path.Combine(full, TempFileName);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UnauthorizedAccessException($"The data folder \"{dataDirectory}\" cannot be used: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The data folder \"{dataDirectory}\" cannot be used: {e.Message}", e);
        }
        return full;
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
            bytes = File.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UnauthorizedAccessException($"The stored settings \"{path}\" cannot be read: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new IOException($"The stored settings \"{path}\" cannot be read: {e.Message}", e);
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
                throw new IOException($"The stored settings \"{FilePath}\" could not be read ({reason}) and could not be moved aside: {e.Message}", e);
            }
        }
    }

    private bool TryWrite()
    {
        long version = Store.Version;
        var tmp = TempFilePath;
        try
        {
            var fault = FaultInjector?.Invoke();
            if (fault != null)
                throw fault;
            var bytes = StoreFileFormat.Serialize(Store.Entries);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            if (!_failing)
                Log.Error($"Stored settings could not be written ({e.Message}); keeping them in memory and retrying");
            _failing = true;
            _retryInterval = Math.Min(_retryInterval * 2, MaxRetryInterval);
            return false;
        }
        _writtenVersion = version;
        WriteCount++;
        if (_failing)
            Log.Info("Stored settings written again");
        _failing = false;
        _retryInterval = WriteInterval;
        return true;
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
