namespace Snowpack.Platform;

/// <summary>
/// Pauses the game while the window is in the background (focus lost, minimised) and resumes it
/// exactly as it was. The time scale in force when the pause began is restored, so a pause the
/// game made itself (a time scale of 0 behind a dialog) is never lifted by coming back.
/// </summary>
public sealed class FocusPause
{
    private readonly Engine _engine;
    private readonly Action<bool>? _setMuted;
    private readonly bool _tellsComponents;
    private float _savedTimeScale = 1f;

    /// <param name="tellsComponents">
    /// Whether components hear of the pause (<c>OnApplicationPause</c>). A screen of our own that
    /// covers the game (the social SDK's) holds it by the same rule without sending it to the background.
    /// </param>
    public FocusPause(Engine engine, Action<bool>? setMuted = null, bool tellsComponents = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _setMuted = setMuted;
        _tellsComponents = tellsComponents;
    }

    /// <summary>True while we hold the game paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The host calls this every frame, before the tick, with whether the window is in the foreground.</summary>
    public void Update(bool inForeground)
    {
        if (!inForeground && !IsPaused)
        {
            Pause();
        }
        else if (inForeground && IsPaused)
        {
            Resume();
        }
        else if (IsPaused && _engine.Time.timeScale != 0f)
        {
            // The game set a new time scale while in the background (an ad callback resuming
            // play): that is the value to come back to, but not before the window does.
            // A new 0 cannot be told apart from ours; it is the one write this does not see.
            _savedTimeScale = _engine.Time.timeScale;
            _engine.Time.timeScale = 0f;
        }
    }

    private void Pause()
    {
        IsPaused = true;
        // Components hear of the pause first: one that pauses itself here (time scale 0) is
        // then remembered as paused and stays paused on return.
        if (_tellsComponents)
        {
            _engine.SetApplicationPaused(true);
        }
        _savedTimeScale = _engine.Time.timeScale;
        _engine.Time.timeScale = 0f;
        _setMuted?.Invoke(true);
    }

    private void Resume()
    {
        IsPaused = false;
        _engine.Time.timeScale = _savedTimeScale;
        _setMuted?.Invoke(false);
        // After the restore, so a component that resumes (or re-pauses) itself has the last word.
        if (_tellsComponents)
        {
            _engine.SetApplicationPaused(false);
        }
    }
}
