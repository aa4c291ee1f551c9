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
/// <remarks>
/// <para>The file is written through a buffer and flushed at most <see cref="FlushInterval"/>
/// after a line (checked as lines come and at the end of each frame), at once after an error
/// line, and on <see cref="Flush"/> and <see cref="Dispose"/> (quit): a flush per line cost a
/// system call per line when a failing ad network logs a few lines a second.</para>
/// <para>The file is rotated: when it passes <see cref="MaxFileBytes"/> it becomes
/// "<c>name.1</c>" (replacing the previous one) and a new file starts, so the log keeps the
/// last two files and never grows past twice that size.</para>
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>The size at which the file is rotated, unless the constructor is given another.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The longest a written line waits in the buffer.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    public const string RotatedSuffix = ".1";

    private const int KeptLines = 4096;
    private readonly Queue<LogLine> _lines = new();
    private readonly Lock _gate = new();
    private readonly string? _path;
    private readonly long _maxFileBytes;
    private readonly TimeProvider _clock;
    private readonly bool _echo;
    private readonly TextWriter _stderr;
    private StreamWriter? _file;
    private bool _everFlushed;
    private bool _reported;
    private long _fileBytes;
    private long _lastFlush;
    private bool _unflushed;

    /// <param name="filePath">The log file (appended to); null keeps the log in memory and on stderr only.</param>
    /// <param name="echoToStderr">Also write each line to standard error.</param>
    /// <param name="maxFileBytes">Rotate the file when it passes this size.</param>
    /// <param name="clock">What <see cref="FlushInterval"/> is measured on (tests step it).</param>
    /// <param name="errorOutput">Where the echo and the log's own trouble go; standard error unless a test gives another.</param>
    public Log(string? filePath = null, bool echoToStderr = false, TextWriter? errorOutput = null, long maxFileBytes = DefaultMaxFileBytes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        _echo = echoToStderr;
        _stderr = errorOutput ?? Console.Error;
        _maxFileBytes = maxFileBytes;
        _clock = clock ?? TimeProvider.System;
        _lastFlush = _clock.GetTimestamp();
        if (filePath is not null)
        {
            _path = Path.GetFullPath(filePath);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must never stop the game; it says so, once.
                Report($"warning: the log file {filePath} cannot be opened ({e.Message}); this run keeps no log file.");
                _path = null;
            }
            Open(filePath);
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
        // Start-up builds the scene on a worker thread while the window opens, and both may log.
        lock (_gate)
        {
            WriteLocked(level, text);
        }
    }

    private void WriteLocked(LogLevel level, string text)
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
        var line = prefix.Length == 0 ? text : prefix + text;
        if (_echo)
        {
            _stderr.WriteLine(line);
        }
        if (_file is null)
        {
            return;
        }
        try
        {
            _file.WriteLine(line);
            _unflushed = true;
            // Close enough for rotation: the lines are nearly all ASCII.
            _fileBytes += line.Length + 1;
            if (_fileBytes >= _maxFileBytes)
            {
                Rotate();
            }
            else if (level == LogLevel.Error || !_everFlushed)
            {
                // The first line too, so a file that takes no lines is found at once.
                FlushLocked();
            }
            else
            {
                FlushIfDueLocked();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stopped(e);
        }
    }

    /// <summary>Writes the buffered lines to the file if the oldest has waited <see cref="FlushInterval"/>; the engine calls it at each frame's end.</summary>
    public void FlushIfDue()
    {
        lock (_gate)
        {
            FlushIfDueLocked();
        }
    }

    private void FlushIfDueLocked()
    {
        if (_unflushed && _clock.GetElapsedTime(_lastFlush) >= FlushInterval)
        {
            FlushLocked();
        }
    }

    /// <summary>Writes the buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            FlushLocked();
        }
    }

    private void FlushLocked()
    {
        _lastFlush = _clock.GetTimestamp();
        if (!_unflushed || _file is null)
        {
            return;
        }
        _unflushed = false;
        _everFlushed = true;
        try
        {
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stopped(e);
        }
    }

    /// <summary>A full or vanished disk: stop writing the file, say so once, and play on.</summary>
    private void Stopped(Exception e)
    {
        Report($"warning: the log file can no longer be written ({e.Message}); this run keeps no more of it.");
        CloseFile();
    }

    private void Report(string text)
    {
        if (!_reported)
        {
            _reported = true;
            _stderr.WriteLine(text);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            FlushLocked();
            CloseFile();
        }
    }

    private void Open(string shownPath)
    {
        if (_path is null)
        {
            return;
        }
        try
        {
            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _fileBytes = stream.CanSeek ? stream.Length : 0;
            _file = new StreamWriter(stream) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"warning: the log file {shownPath} cannot be opened ({e.Message}); this run keeps no log file.");
            _file = null;
        }
    }

    private void Rotate()
    {
        _unflushed = true;
        FlushLocked();
        CloseFile();
        try
        {
            File.Move(_path!, _path + RotatedSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process holds it, say: the next file starts after this one's end instead.
        }
        Open(_path!);
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Its last buffered lines cannot be written either; that is already reported.
        }
        _file = null;
    }
}
