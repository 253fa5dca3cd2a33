using System.Runtime.InteropServices;

namespace TwinFronts.Engine;

public enum FileKind
{
    /// <summary>Nothing is there (or a part of the path on the way is not a folder).</summary>
    Missing,
    Regular,
    Directory,
    SymbolicLink,

    /// <summary>A pipe, a device or a socket: opening one may block or read without end.</summary>
    Other,
}

/// <summary>
/// What sort of file a path names, found without opening it: opening a named pipe waits for a
/// writer, so a pipe must be told apart before anything reads from it.
/// </summary>
public static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;
    private const int NameTooLong = 36;
    private const int TooManyLinks = 40;
    // Whether the process's C library has statx, found at the first call: the same for every runtime.
    private static bool _noStatx;

    /// <summary>The kind of file at the path; a link is followed unless <paramref name="followLinks"/> is false.</summary>
    /// <exception cref="IOException">The path cannot be examined (no permission, an I/O error).</exception>
    public static FileKind Of(string path, bool followLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                return OfStatx(path, followLinks);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: the managed view below tells all but pipes and devices apart.
                _noStatx = true;
            }
            catch (DllNotFoundException)
            {
                _noStatx = true;
            }
        }
        return OfManaged(path, followLinks);
    }

    private static unsafe FileKind OfStatx(string path, bool followLinks)
    {
        byte* buffer = stackalloc byte[StatxBufferSize];
        new Span<byte>(buffer, StatxBufferSize).Clear();
        if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchFile or NotADirectory)
                return FileKind.Missing;
            if (errno is NameTooLong or TooManyLinks)
                throw new IOException($"\"{path}\" cannot be examined (error {errno})");
            throw new IOException($"\"{path}\" cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        int mode = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
    }

    private static FileKind OfManaged(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null)
            return FileKind.SymbolicLink;
        if (Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
