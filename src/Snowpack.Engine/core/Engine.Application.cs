namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- application events ----------------------------------------------------------------

    // Index loops up to the count taken first, like the frame phases: listeners added by a
    // handler hear from the next event on, destroyed ones are nulled (lists compact only at the
    // end of a frame), and no snapshot array is made each time the window loses focus.
    public void SetApplicationPaused(bool paused)
    {
        var count = _appListeners.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _appListeners[i];
            if (c is { State: LifeState.Awake or LifeState.Started } && c.gameObject.activeInHierarchy)
            {
                c.OnApplicationPause(paused);
            }
        }
    }

    public void Quit()
    {
        var count = _appListeners.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _appListeners[i];
            if (c is { State: LifeState.Awake or LifeState.Started } && c.gameObject.activeInHierarchy)
            {
                c.OnApplicationQuit();
            }
        }
        Quitting?.Invoke();
        FrameEnded?.Invoke();
        // What the quit said must reach the file even if the process ends before the log is closed.
        Log.Flush();
    }
}
