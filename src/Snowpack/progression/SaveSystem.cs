using Snowpack.Platform;

namespace Snowpack;

/// <summary>Reads and writes one serialised root object per file (see <see cref="SaveFileFormat"/>).</summary>
public sealed class SaveSystem
{
    /// <summary>Larger than any save the game can write by far; anything bigger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Log _log;

    public SaveSystem(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>
    /// Writes <paramref name="data"/> as the whole content of <paramref name="path"/>, atomically:
    /// a failed or interrupted write leaves the old file as it was.
    /// </summary>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is not a type the save format holds (only <see cref="Save"/>).</exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder is not writable.</exception>
    public void SaveData<T>(T data, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (data is not Save save)
        {
            throw new NotSupportedException($"The save file holds a Save record, not a {typeof(T).Name}.");
        }
        AtomicFile.WriteAllBytes(path, SaveFileFormat.Encode(save));
    }

    /// <summary>
    /// The root object of the file at <paramref name="path"/> if it is a <typeparamref name="T"/>,
    /// else null. A missing file logs "Save file not found in" followed by the path; an
    /// unreadable one logs one line saying why. Never throws for a bad file.
    /// </summary>
    public T? LoadData<T>(string path)
        where T : class
    {
        var result = Read(path);
        switch (result.Status)
        {
            case SaveReadStatus.Missing:
                _log.Error("Save file not found in" + path);
                return null;
            case SaveReadStatus.Unreadable:
                _log.Error($"Save file {path} could not be read: {result.Problem}");
                return null;
            case SaveReadStatus.NotASave:
                return null;
            case SaveReadStatus.Damaged:
                _log.Error($"Save file {path} is damaged: {result.Problem}");
                return result.Save as T;
            default:
                return result.Save as T;
        }
    }

    /// <summary>Reads the file without logging, telling a missing file from a bad one.</summary>
    public static SaveReadResult Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            if (!RegularFile.Exists(path))
            {
                return SaveReadResult.Missing();
            }
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return SaveReadResult.Missing();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveReadResult.Unreadable(e.Message);
        }
        return SaveFileFormat.Decode(bytes);
    }
}
