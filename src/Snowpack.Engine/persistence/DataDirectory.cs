namespace Snowpack.Platform;

/// <summary>
/// Where the game keeps what survives a restart (the store, the save file, the log):
/// the <c>--data-dir</c> value, else <c>$SNOWPACK_DATA_DIR</c>, else <c>$XDG_DATA_HOME/snowpack</c>,
/// else <c>~/.local/share/snowpack</c>.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "SNOWPACK_DATA_DIR";
    public const string AppFolder = "snowpack";

    /// <summary>Resolves the directory from the process environment and creates it.</summary>
    /// <exception cref="DataDirectoryException">The directory could not be created or, named by the player, written; the message names it.</exception>
    public static string Resolve(string? flagValue) => Resolve(flagValue, Environment.GetEnvironmentVariable);

    /// <summary>Resolves the directory with <paramref name="getEnvironment"/> standing in for the environment, and creates it.</summary>
    /// <exception cref="DataDirectoryException">The directory could not be created, or a folder the player named (flag or variable) cannot be written.</exception>
    public static string Resolve(string? flagValue, Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        var dir = Choose(flagValue, getEnvironment);
        var namedBy = !string.IsNullOrEmpty(flagValue) ? "--data-dir" : !string.IsNullOrEmpty(getEnvironment(EnvironmentVariable)) ? EnvironmentVariable : null;
        if (File.Exists(dir))
        {
            throw new DataDirectoryException($"The data directory {dir} is a file, not a folder; {Fix(namedBy)}", namedBy is not null);
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"Cannot create the data directory {dir} ({Reason(e)}); {Fix(namedBy)}", namedBy is not null, e);
        }
        if (namedBy is not null && WriteProblem(dir) is { } problem)
        {
            throw new DataDirectoryException($"Cannot write in the data directory {dir} ({problem}); {Fix(namedBy)}", named: true);
        }
        return dir;
    }

    /// <summary>
    /// True when <paramref name="path"/> is an entry directly in <paramref name="dir"/>, where the
    /// game keeps its own files: only those are ever moved aside. A file a setting names anywhere
    /// else belongs to the player and is left where it is.
    /// </summary>
    public static bool Holds(string dir, string path)
    {
        ArgumentNullException.ThrowIfNull(dir);
        ArgumentNullException.ThrowIfNull(path);
        var parent = Path.GetDirectoryName(Path.GetFullPath(path));
        return parent is not null && string.Equals(Path.TrimEndingDirectorySeparator(parent), Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)), StringComparison.Ordinal);
    }

    /// <summary>Why nothing can be saved in <paramref name="dir"/>, or null when a file can be written there.</summary>
    public static string? WriteProblem(string dir)
    {
        ArgumentNullException.ThrowIfNull(dir);
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reason(e);
        }
    }

    private static string Fix(string? namedBy) => namedBy == "--data-dir"
        ? "pass --data-dir a folder the game can write"
        : $"pass --data-dir or set {EnvironmentVariable} to a folder the game can write";

    // The system's messages end with a full stop, and these lines go on after them.
    private static string Reason(Exception e) => e.Message.Trim().TrimEnd('.');

    /// <summary>The directory <see cref="Resolve(string?, Func{string, string?})"/> would use, without creating it.</summary>
    public static string Choose(string? flagValue, Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        if (!string.IsNullOrEmpty(flagValue))
        {
            return Path.GetFullPath(flagValue);
        }
        var own = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(own))
        {
            return Path.GetFullPath(own);
        }
        // The XDG rules say an empty or relative XDG_DATA_HOME is to be ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }
        var home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (string.IsNullOrEmpty(home))
        {
            throw new IOException($"No home directory to keep the game's data in. Pass --data-dir or set {EnvironmentVariable}.");
        }
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}

/// <summary>The data directory cannot be used. <see cref="Named"/>: the player chose it (a usage error, exit 2).</summary>
public sealed class DataDirectoryException : IOException
{
    public DataDirectoryException(string message, bool named, Exception? inner = null)
        : base(message, inner)
    {
        Named = named;
    }

    public bool Named { get; }
}
