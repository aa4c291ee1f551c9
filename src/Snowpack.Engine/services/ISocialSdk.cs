namespace Snowpack.Platform;

/// <summary>The social SDK: start it, and record that the application was opened.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs when it has started (or failed to:
    /// ask <see cref="IsInitialized"/>); <paramref name="onVisibilityChanged"/> runs with false
    /// when one of the SDK's own screens covers the game and with true when the game shows again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    void RecordActivation();
}
