namespace TwinFronts.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The debug log: information, warning and error lines, kept for tests and copied to sinks.</summary>
public sealed class Log
{
    private const int MaxKeptLines = 10_000;
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        // A long run must not grow the kept lines without bound; the sinks still see everything.
        if (_lines.Count >= MaxKeptLines)
            _lines.RemoveRange(0, MaxKeptLines / 2);
        _lines.Add(line);
        foreach (var sink in _sinks)
            sink(line);
    }

    public bool Contains(LogLevel level, string text) => _lines.Any(l => l.Level == level && l.Text == text);

    public int Count(LogLevel level, string text) => _lines.Count(l => l.Level == level && l.Text == text);

    public void Clear() => _lines.Clear();
}
