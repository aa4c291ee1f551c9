using System.Buffers;
using System.Text.Json;

namespace Snowpack.Platform;

/// <summary>
/// An append-only file of one JSON object per line. Every line is flushed as soon as it is
/// written, so a crash loses nothing already reported. The file is rotated as the log is: past
/// <see cref="MaxFileBytes"/> it becomes "<c>name.1</c>" (replacing the previous one), so it never
/// holds more than the last two files. A file that cannot be opened or written costs one warning
/// in the log and is tried again every <see cref="RetryInterval"/> (a full disk that clears, say):
/// a report must never stop the game.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    public const string RotatedSuffix = ".1";

    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Log _log;
    private readonly string _path;
    private readonly long _maxFileBytes;
    private readonly TimeProvider _clock;
    private FileStream? _stream;
    private bool _failed;
    private long _retryAt;
    private long _lost;

    public JsonLinesFile(string path, Log log, long maxFileBytes = DefaultMaxFileBytes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        _path = path;
        _log = log;
        _maxFileBytes = maxFileBytes;
        _clock = clock ?? TimeProvider.System;
    }

    public string Path => _path;

    public long MaxFileBytes => _maxFileBytes;

    /// <summary>The time stamp every line carries: UTC, ISO 8601 to the millisecond.</summary>
    public static string Timestamp(TimeProvider clock) =>
        clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (_failed && _clock.GetTimestamp() < _retryAt)
        {
            _lost++;
            return;
        }
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            writeObject(json);
            json.WriteEndObject();
        }
        try
        {
            if (_stream is not null && _stream.Length + _buffer.WrittenCount + 1 > _maxFileBytes && _stream.Length > 0)
            {
                Rotate();
            }
            _stream ??= Open();
            _stream.Write(_buffer.WrittenSpan);
            _stream.Write(NewLine);
            _stream.Flush();
            if (_failed)
            {
                _failed = false;
                _log.Info($"Writing {_path} again; {_lost} events were not kept while it could not be written");
                _lost = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lost++;
            Close(quiet: true);
            _retryAt = _clock.GetTimestamp() + (long)(RetryInterval.TotalSeconds * _clock.TimestampFrequency);
            if (!_failed)
            {
                _failed = true;
                _log.Warning($"Cannot write {_path} ({LogText.Reason(e)}); further events go only to this log until it can be written again. Check that the data directory is writable and has space.");
            }
        }
    }

    private void Rotate()
    {
        Close(quiet: false);
        try
        {
            File.Move(_path, _path + RotatedSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held elsewhere: this file goes on past its cap rather than losing events.
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return stream;
    }

    /// <summary>Closes the file; what it could not write is already counted, so a failure here is only noted.</summary>
    private void Close(bool quiet)
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet && !_failed)
            {
                _log.Warning($"Could not finish writing {_path} ({LogText.Reason(e)})");
            }
        }
        _stream = null;
    }

    public void Dispose() => Close(quiet: false);
}
