namespace Snowpack;

/// <summary>
/// Set at start-up when nothing can be saved in the data directory, so the home screen can say so:
/// a player who is told only in a log would lose a session's progress without knowing.
/// </summary>
public sealed record SaveWarning(string Text)
{
    /// <summary>What the home screen shows, short enough for its strip.</summary>
    public const string HomeText = "Progress cannot be saved: the data folder is not writable";
}
