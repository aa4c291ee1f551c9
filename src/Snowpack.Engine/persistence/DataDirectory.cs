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
    /// <exception cref="IOException">The directory could not be created; the message names it.</exception>
    public static string Resolve(string? flagValue) => Resolve(flagValue, Environment.GetEnvironmentVariable);

    /// <summary>Resolves the directory with <paramref name="getEnvironment"/> standing in for the environment, and creates it.</summary>
    public static string Resolve(string? flagValue, Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        var dir = Choose(flagValue, getEnvironment);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the data directory {dir}: {e.Message}. Pass --data-dir or set {EnvironmentVariable} to a writable folder.", e);
        }
        return dir;
    }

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
