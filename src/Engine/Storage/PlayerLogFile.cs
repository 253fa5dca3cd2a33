using System.Text;

namespace TwinFronts.Engine;

/// <summary>
/// Copies the debug log to player.log in the data folder as lines such as "[Info] text". The
/// previous run's log is kept as player-prev.log. Every line reaches the disk as it is written,
/// so a process that dies keeps every line logged so far; other programs may read the file while
/// it is open. The file is always created new: whatever stands at its name (a link included) is
/// renamed aside or removed first, never opened, so the log cannot write through a link.
/// A failing disk silences the file, never the game.
/// </summary>
public sealed class PlayerLogFile : IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";

    /// <summary>A run that logs without end stops writing here rather than fill the disk.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private readonly StreamWriter _writer;
    private bool _disposed;

    private PlayerLogFile(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    /// <summary>False once the file stopped taking lines (full, disk error or disposed).</summary>
    public bool Writing { get; private set; } = true;

    /// <summary>Opens a fresh player.log in the folder, keeping the last one as player-prev.log.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static PlayerLogFile Open(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (FileKinds.Of(path, followLinks: false) != FileKind.Missing)
        {
            try
            {
                // A rename moves a link itself, never what it points at.
                File.Move(path, Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            }
            catch (IOException)
            {
                // Keeping the old log is a courtesy; unlinking the name removes a link, not its target.
                if (FileKinds.Of(path, followLinks: false) is FileKind.Regular or FileKind.SymbolicLink)
                    File.Delete(path);
            }
        }
        // Created new, so a link put at the name in the meantime fails the open rather than be followed.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
        return new PlayerLogFile(path, new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)));
    }

    /// <summary>Opens the file and copies every later line of the log into it.</summary>
    /// <param name="withEarlierLines">Also copies the lines the log holds already, so what a start-up logged before the file could open is in it.</param>
    public static PlayerLogFile OpenFor(Log log, string dataDirectory, bool withEarlierLines = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        var file = Open(dataDirectory);
        if (withEarlierLines)
        {
            foreach (var line in log.Lines)
                file.Write(line);
        }
        log.AddSink(file.Write);
        // What the start-up logged is on disk at once, and the writer's buffers are made now rather than at the first warning in play.
        file.Flush();
        return file;
    }

    public static string Format(LogLine line) => $"[{line.Level}] {line.Text}";

    public void Write(LogLine line)
    {
        if (!Writing)
            return;
        try
        {
            if (_writer.BaseStream.Position >= MaxBytes)
            {
                _writer.WriteLine(Format(new LogLine(LogLevel.Warning, "player.log is full; later lines are not written")));
                _writer.Flush();
                Writing = false;
                return;
            }
            _writer.WriteLine(Format(line));
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Writing = false;
        }
    }

    public void Flush()
    {
        if (!Writing)
            return;
        try
        {
            _writer.Flush();
        }
        catch (IOException)
        {
            Writing = false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The lines still buffered are lost with the disk; nothing else to do on the way out.
        }
        Writing = false;
    }
}
