namespace TwinFronts.Engine;

/// <summary>A data folder is taken by another process that holds its lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException()
    {
    }

    public DataFolderInUseException(string message)
        : base(message)
    {
    }

    public DataFolderInUseException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// One game per data folder: an exclusive lock on twinfronts.lock in the folder, held while the
/// game runs. Two games on one folder would write over each other's saves and clear each other's
/// temporary files. The operating system drops the lock when the process ends however it ends,
/// so a killed game leaves no stale lock; the file itself stays (removing it would let two games
/// each lock a file of their own).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "twinfronts.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder's lock, creating the lock file when it is missing; the folder must exist.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    /// <exception cref="IOException">The lock file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be opened.</exception>
    public static DataFolderLock Acquire(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (FileKinds.Of(path, followLinks: false) is not (FileKind.Regular or FileKind.Missing))
            throw new IOException($"{FileName} is not a regular file");
        try
        {
            // No sharing is an exclusive advisory lock (flock) on Unix, held by this open file.
            return new DataFolderLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother(path))
        {
            throw new DataFolderInUseException($"{FileName} is held by another process", e);
        }
    }

    // The file opens when nobody asks for an exclusive lock, so an open that failed only for the
    // lock tells a folder in use from one that cannot be written.
    private static bool HeldByAnother(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
            }
            return false;
        }
        catch (IOException)
        {
            return File.Exists(path);
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _stream.Dispose();
}
