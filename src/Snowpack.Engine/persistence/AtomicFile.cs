namespace Snowpack.Platform;

/// <summary>
/// Replaces a file's whole content so that a reader, or the next start after a crash, sees
/// either the old content or the new one and never a half-written file.
/// </summary>
/// <remarks>
/// The new bytes go to a fresh "<c>name.tmp-XXXXXXXXXXXX</c>" in the same directory (a rename is
/// only atomic within one file system), created exclusively: it fails on anything already there,
/// a link to somewhere else included, rather than writing through it. They are forced to the
/// disk, and the temporary file is then renamed over the target. A process killed at any point
/// leaves the target untouched or fully replaced; at worst a stale temporary file stays behind,
/// which <see cref="RemoveStale"/> clears at the next start. The directory entry itself
/// is not synced, so after a power cut the rename may be lost and the old content comes back:
/// still one of the two, never a broken file.
/// </remarks>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>What every temporary file's name has after the target's name, before its random part.</summary>
    public const string TempMarker = TempSuffix + "-";
    public const string AsideSuffix = ".bad-";

    // Tests: writes on this thread fail after the temporary file is made, as on a full disk.
    [ThreadStatic]
    private static string? t_simulatedFailure;

    /// <summary>Tests: the failure writes on this thread simulate, or null; a write handed to another thread takes it along.</summary>
    internal static string? SimulatedFailure => t_simulatedFailure;

    /// <summary>Tests: every write on this thread fails with <paramref name="message"/> until the scope ends.</summary>
    internal static IDisposable SimulateFailure(string message = "No space left on device")
    {
        t_simulatedFailure = message;
        return new FailureScope();
    }

    private sealed class FailureScope : IDisposable
    {
        public void Dispose() => t_simulatedFailure = null;
    }

    /// <summary>Writes <paramref name="content"/> as the whole new content of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file could not be written; the old content is intact.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not writable; the old content is intact.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + TempMarker + Guid.NewGuid().ToString("N")[..12];
        FileStream created;
        try
        {
            // CreateNew is O_CREAT|O_EXCL: never opens what is there, and never follows a link.
            created = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
        }
        catch (IOException) when (RegularFile.Exists(temp))
        {
            // Someone else's file under a fresh random name: not ours to remove.
            throw new IOException($"{temp} appeared before it was made; nothing was written");
        }
        try
        {
            using (var stream = created)
            {
                if (t_simulatedFailure is { } failure)
                {
                    throw new IOException(failure);
                }
                stream.Write(content);
                // Without this the rename can reach the disk before the data does, and a power
                // cut would leave an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files an interrupted write left in <paramref name="dir"/>: those with
    /// the temporary marker older than <paramref name="minAge"/> (a write in progress is never
    /// that old), and the fixed-name "<c>.tmp</c>" files earlier builds wrote. Only the entries
    /// themselves go: a link is removed, never what it points to. Returns how many went.
    /// </summary>
    public static int RemoveStale(string dir, TimeSpan minAge, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dir);
        var removed = 0;
        IEnumerable<string> entries;
        try
        {
            entries = Directory.EnumerateFiles(dir, "*" + TempSuffix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var now = (clock ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        foreach (var path in entries)
        {
            var name = Path.GetFileName(path);
            var ours = name.EndsWith(TempSuffix, StringComparison.Ordinal) || IsTempName(name);
            if (!ours)
            {
                continue;
            }
            try
            {
                var info = new FileInfo(path);
                if (info.LinkTarget is null && now - info.LastWriteTimeUtc < minAge && !name.EndsWith(TempSuffix, StringComparison.Ordinal))
                {
                    continue;
                }
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
        return removed;
    }

    private static bool IsTempName(string name)
    {
        var at = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at <= 0 || name.Length - at - TempMarker.Length != 12)
        {
            return false;
        }
        foreach (var ch in name.AsSpan(at + TempMarker.Length))
        {
            if (!char.IsAsciiHexDigitLower(ch))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Renames a file that could not be used to "<c>name.bad-N</c>" (the first free N from 1), so
    /// that nothing the player had is ever deleted. Returns the new path, or null when the file
    /// could not be renamed (it is then left where it is).
    /// </summary>
    public static string? MoveAside(string path)
    {
        var full = Path.GetFullPath(path);
        for (var n = 1; n < 10_000; n++)
        {
            var aside = full + AsideSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(full, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the test and the move: try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the temporary file; the next start removes it.
        }
    }
}
