namespace Snowpack;

/// <summary>Finds the authored content folder (the one holding levels/).</summary>
public static class ContentPaths
{
    public const string FolderName = "content";

    /// <summary>
    /// content/ next to the executable (the build copies it there), else the first content/ found
    /// walking up from the executable's folder and then from the working directory (a checkout).
    /// </summary>
    /// <exception cref="ContentException">No content folder anywhere; the message says where it looked.</exception>
    public static string Find()
    {
        var looked = new List<string>();
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            if (FindFrom(start, looked) is { } found)
            {
                return found;
            }
        }
        throw new ContentException(FolderName, "(folder)", $"not found; looked for {FolderName}/{LevelLoader.LevelsFolder} in {string.Join(", ", looked.Distinct())}. Run from the repository or copy content/ next to the executable");
    }

    /// <summary>The content folder at or above <paramref name="start"/>, or null.</summary>
    public static string? FindFrom(string start, List<string>? looked = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            looked?.Add(dir.FullName);
            if (Directory.Exists(Path.Combine(candidate, LevelLoader.LevelsFolder)))
            {
                return candidate;
            }
        }
        return null;
    }
}
