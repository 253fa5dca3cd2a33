namespace TwinFronts.Engine;

/// <summary>Reads a whole file that is meant to be small, without letting a huge one cost more memory than its bound.</summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, but never more than one past <paramref name="maxBytes"/>: enough for the
    /// caller to see the file is too large without reading all of it.
    /// </summary>
    /// <param name="more">
    /// Whether the file holds more than <paramref name="maxBytes"/> bytes (counting what it grew by while it was read).
    /// </param>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] Read(string path, int maxBytes, out bool more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // One byte past the length (or the bound) is asked for, so a file that grows while it is
        // read is caught too. A file of the system (/proc) says it is empty and still has bytes,
        // so the buffer grows as they come, up to the bound.
        var buffer = new byte[Math.Min(Math.Max(stream.Length, 4096), maxBytes) + 1];
        int total = 0;
        int read;
        while ((read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }
        }
        more = total > maxBytes;
        Array.Resize(ref buffer, total);
        return buffer;
    }
}
