namespace Snowpack.Platform;

/// <summary>
/// Replaces a file's whole content so that a reader, or the next start after a crash, sees
/// either the old content or the new one and never a half-written file.
/// </summary>
/// <remarks>
/// The new bytes go to "<c>name.tmp</c>" in the same directory (a rename is only atomic within
/// one file system), are forced to the disk, and the temporary file is then renamed over the
/// target. A process killed at any point leaves the target untouched or fully replaced; at worst
/// a stale "<c>.tmp</c>" stays behind, and the next write truncates it. The directory entry itself
/// is not synced, so after a power cut the rename may be lost and the old content comes back:
/// still one of the two, never a broken file.
/// </remarks>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string AsideSuffix = ".bad-";

    /// <summary>Writes <paramref name="content"/> as the whole new content of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file could not be written; the old content is intact.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not writable; the old content is intact.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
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
            // Only the temporary file; the next write truncates it anyway.
        }
    }
}
