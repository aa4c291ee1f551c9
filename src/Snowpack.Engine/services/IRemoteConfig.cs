using System.Globalization;

namespace Snowpack.Platform;

/// <summary>How the last fetch of remote configuration ended.</summary>
public enum FetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed; <see cref="Invalid"/> when it did not fail.</summary>
public enum FetchFailure
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>Where a configuration value came from: nowhere (the key is unknown on this device), a registered default, or the server.</summary>
public enum ConfigValueSource
{
    None,
    Default,
    Server,
}

/// <summary>The information record of the last fetch. Times are UTC.</summary>
public sealed record RemoteConfigInfo(FetchStatus Status, FetchFailure FailureReason, DateTime ThrottledUntil, DateTime LastFetchTime);

/// <summary>
/// One configuration value as the device holds it. A key the device holds no value for reads as
/// the empty text, 0 and false, with the source <see cref="ConfigValueSource.None"/>.
/// </summary>
public readonly record struct ConfigValue(string? Text, ConfigValueSource Source)
{
    public string AsText => Text ?? "";

    /// <summary>The value as a 64-bit integer: 0 when it is absent or is not a whole number in range.</summary>
    public long AsLong =>
        long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue ? (long)d
        : 0L;

    /// <summary>True when the value is a whole number (or a number that truncates to one) in the 64-bit range.</summary>
    public bool IsWholeNumber =>
        long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
        || (double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue);
}

/// <summary>
/// The remote-configuration SDK: fetch the server's values, activate what was fetched, read the
/// active values. Tasks end in the frame loop; continue on the main thread with
/// <see cref="MainThreadTasks.ContinueOnMainThread(Task, MainThread, Action{Task})"/>.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>
    /// Fetches the server's values unless the cached ones are younger than <paramref name="cacheExpiration"/>.
    /// The task faults when the fetch fails or is throttled, and is cancelled when the fetch is stopped.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteConfigInfo Info { get; }

    /// <summary>Makes the fetched values the active ones; the result is true when anything changed.</summary>
    Task<bool> ActivateAsync();

    ConfigValue GetValue(string key);
}

/// <summary>A fetch the service refused or could not finish.</summary>
public sealed class RemoteConfigException(string message) : Exception(message);
