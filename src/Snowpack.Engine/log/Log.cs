namespace Snowpack.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log: one line per event, to stderr and to a file, and kept in memory (the
/// most recent lines) so tests can read what the game said. Nothing here reaches the player.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 4096;
    private readonly Queue<LogLine> _lines = new();
    private readonly TextWriter _stderr;
    private readonly bool _echo;
    private StreamWriter? _file;

    /// <param name="errorOutput">Where the echo and the log's own trouble go; standard error unless a test gives another.</param>
    public Log(string? filePath = null, bool echoToStderr = false, TextWriter? errorOutput = null)
    {
        _echo = echoToStderr;
        _stderr = errorOutput ?? Console.Error;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must never stop the game; it says so, once.
                _stderr.WriteLine($"warning: the log file {filePath} cannot be opened ({e.Message}); this run keeps no log file.");
            }
        }
    }

    public IReadOnlyCollection<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string fragment)
    {
        foreach (var line in _lines)
        {
            if (line.Text.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public int Count(string fragment)
    {
        var n = 0;
        foreach (var line in _lines)
        {
            if (line.Text.Contains(fragment, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void Write(LogLevel level, string text)
    {
        // Full size (64 KiB) from the first line: a queue that doubled as lines came in would
        // allocate in the middle of a race, where the ad retries log a few lines a second. Not
        // in the constructor, as the level checks make engines, and logs, that never write.
        _lines.EnsureCapacity(KeptLines);
        if (_lines.Count == KeptLines)
        {
            _lines.Dequeue();
        }
        _lines.Enqueue(new LogLine(level, text));
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        if (_echo)
        {
            _stderr.WriteLine(prefix + text);
        }
        if (_file is null)
        {
            return;
        }
        try
        {
            _file.WriteLine(prefix + text);
        }
        catch (IOException e)
        {
            // A full or vanished disk: stop writing the file, say so once, and play on.
            var file = _file;
            _file = null;
            _stderr.WriteLine($"warning: the log file can no longer be written ({e.Message}); this run keeps no more of it.");
            try
            {
                file.Dispose();
            }
            catch (IOException)
            {
                // Its last buffered line cannot be written either; it is already reported.
            }
        }
    }

    public void Dispose() => _file?.Dispose();
}
