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
/// <para>The file is rotated: when it passes its size cap (<see cref="DefaultMaxFileBytes"/> unless the constructor is given another) it becomes
/// "<c>name.1</c>" (replacing the previous one) and a new file starts, so the log keeps the
/// last two files and never grows past twice that size. A line is cut at
/// <see cref="LogText.LineLimit"/> characters.</para>
/// <para>A file that can no longer be written (a full disk) is said once on standard error and
/// tried again every <see cref="RetryInterval"/>; once it takes lines again it goes on, with one
/// line saying how many were lost.</para>
/// <para>Standard error gets the warnings and errors; with <c>verbose</c> every line.</para>
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>The size at which the file is rotated, unless the constructor is given another.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The longest a written line waits in the buffer.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    public const string RotatedSuffix = ".1";

    /// <summary>How long a log file that failed waits before it is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private const int KeptLines = 4096;
    private readonly Queue<LogLine> _lines = new();
    private readonly Lock _gate = new();
    private readonly string? _path;
    private readonly long _maxFileBytes;
    private readonly TimeProvider _clock;
    private readonly bool _echo;
    private readonly bool _verbose;
    private long _retryAt;
    private bool _stopped;
    private long _lost;
    private readonly TextWriter _stderr;
    private StreamWriter? _file;
    private bool _everFlushed;
    private bool _reported;
    private long _fileBytes;
    private long _lastFlush;
    private bool _unflushed;

    /// <param name="filePath">The log file (appended to); null keeps the log in memory and on stderr only.</param>
    /// <param name="echoToStderr">Also write the warnings and errors to standard error.</param>
    /// <param name="verbose">With <paramref name="echoToStderr"/>: every line, not just the warnings and errors.</param>
    /// <param name="maxFileBytes">Rotate the file when it passes this size.</param>
    /// <param name="clock">What <see cref="FlushInterval"/> is measured on (tests step it).</param>
    /// <param name="errorOutput">Where the echo and the log's own trouble go; standard error unless a test gives another.</param>
    public Log(string? filePath = null, bool echoToStderr = false, TextWriter? errorOutput = null, long maxFileBytes = DefaultMaxFileBytes, TimeProvider? clock = null, bool verbose = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        _echo = echoToStderr;
        _verbose = verbose;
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
        if (text.Length > LogText.LineLimit)
        {
            text = LogText.Quote(text, LogText.LineLimit);
        }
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
        if (_echo && (_verbose || level != LogLevel.Info))
        {
            _stderr.WriteLine(line);
        }
        if (_file is null)
        {
            if (!_stopped || !TryResumeLocked())
            {
                if (_stopped)
                {
                    _lost++;
                }
                return;
            }
        }
        try
        {
            _file!.WriteLine(line);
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
        // Every frame, and nearly always with nothing to do: that answer needs no lock. A line
        // another thread adds just now is seen at the next frame's end, well within the interval.
        if (!Volatile.Read(ref _unflushed) && !Volatile.Read(ref _stopped))
        {
            return;
        }
        lock (_gate)
        {
            FlushIfDueLocked();
        }
    }

    private void FlushIfDueLocked()
    {
        if (_stopped && _file is null)
        {
            TryResumeLocked();
        }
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

    /// <summary>A full or vanished disk: stop writing the file, say so once, and try it again later.</summary>
    private void Stopped(Exception e)
    {
        Report($"warning: the log file can no longer be written ({LogText.Reason(e)}); it is tried again every {RetryInterval.TotalSeconds:0} s.");
        CloseFile();
        _stopped = true;
        _retryAt = _clock.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _clock.TimestampFrequency);
    }

    /// <summary>Reopens the file once the retry is due; true when it takes lines again.</summary>
    private bool TryResumeLocked()
    {
        if (_path is null || _clock.GetTimestamp() < _retryAt)
        {
            return false;
        }
        _retryAt = _clock.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _clock.TimestampFrequency);
        Open(_path, quiet: true);
        if (_file is null)
        {
            return false;
        }
        try
        {
            _file.WriteLine($"warning: {_lost} log lines were lost while the file could not be written");
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            return false;
        }
        _stopped = false;
        _lost = 0;
        return true;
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

    private void Open(string shownPath, bool quiet = false)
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
            if (!quiet)
            {
                Report($"warning: the log file {shownPath} cannot be opened ({LogText.Reason(e)}); this run keeps no log file.");
            }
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
        if (_file is null)
        {
            _stopped = true;
            _retryAt = _clock.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _clock.TimestampFrequency);
        }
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
