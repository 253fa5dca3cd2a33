using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
/// One game per data folder, held while the game runs. Two games on one folder would write over
/// each other's saves and clear each other's temporary files. On Linux the folder itself is
/// locked (an exclusive flock on the folder), so no file in it can be deleted to let a second
/// game in; on Windows an exclusive open of twinfronts.lock, which no one can delete while it is
/// open. The operating system drops the lock when the process ends however it ends, so a killed
/// game leaves no stale lock.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "twinfronts.lock";

    private const int OpenReadOnly = 0;
    private const int OpenDirectory = 0x10000;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;
    private const int Interrupted = 4;

    private readonly IDisposable _held;

    private DataFolderLock(string path, IDisposable held)
    {
        FilePath = path;
        _held = held;
    }

    /// <summary>What is locked: the folder on Linux, the lock file in it elsewhere.</summary>
    public string FilePath { get; }

    /// <summary>Takes the folder's lock; the folder must exist. On Windows the lock file is created when missing.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    /// <exception cref="IOException">The lock cannot be taken.</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be opened.</exception>
    public static DataFolderLock Acquire(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        if (OperatingSystem.IsLinux())
            return LockFolder(Path.GetFullPath(dataDirectory));
        var path = Path.Combine(dataDirectory, FileName);
        if (FileKinds.Of(path, followLinks: false) is not (FileKind.Regular or FileKind.Missing))
            throw new IOException($"{FileName} is not a regular file");
        try
        {
            // No sharing, deletion included: nobody can remove the file while this game holds it.
            return new DataFolderLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldByAnother(path))
        {
            throw new DataFolderInUseException($"{FileName} is held by another process", e);
        }
    }

    private static DataFolderLock LockFolder(string folder)
    {
        int fd = OpenFolder(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
        if (fd < 0)
            throw new IOException($"the folder cannot be opened to lock it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        while (true)
        {
            if (Flock(fd, LockExclusive | LockNonBlocking) == 0)
                return new DataFolderLock(folder, handle);
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Interrupted)
                continue;
            handle.Dispose();
            if (errno == WouldBlock)
                throw new DataFolderInUseException("the folder is locked by another process");
            throw new IOException($"the folder cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFolder(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(nint fd, int operation);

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

    public void Dispose() => _held.Dispose();
}
