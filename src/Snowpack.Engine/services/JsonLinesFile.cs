using System.Buffers;
using System.Text.Json;

namespace Snowpack.Platform;

/// <summary>
/// An append-only file of one JSON object per line. Every line is flushed as soon as it is
/// written, so a crash loses nothing already reported. A file that cannot be opened or written
/// costs one warning in the log and is then skipped: a report must never stop the game.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Log _log;
    private readonly string _path;
    private FileStream? _stream;
    private bool _failed;

    public JsonLinesFile(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string Path => _path;

    /// <summary>The time stamp every line carries: UTC, ISO 8601 to the millisecond.</summary>
    public static string Timestamp(TimeProvider clock) =>
        clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (_failed)
        {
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
            _stream ??= Open();
            _stream.Write(_buffer.WrittenSpan);
            _stream.Write(NewLine);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Warning($"Cannot write {_path} ({e.Message}); further events go only to this log. Check that the data directory is writable.");
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
        return new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
