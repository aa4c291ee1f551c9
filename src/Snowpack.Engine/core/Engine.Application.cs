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
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    ReportFault($"OnApplicationPause of {Describe(c)}", e);
                }
            }
        }
        if (ApplicationPaused is { } handlers)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                RaiseEach(() => ((Action<bool>)h)(paused), "a pause handler");
            }
        }
    }

    /// <summary>
    /// Every quit handler runs, whatever an earlier one did (a full disk, say): the components'
    /// <c>OnApplicationQuit</c>, then <see cref="Quitting"/>, then the last frame end, then the log
    /// flush. A handler that throws is logged and the rest go on.
    /// </summary>
    public void Quit()
    {
        var count = _appListeners.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _appListeners[i];
            if (c is { State: LifeState.Awake or LifeState.Started } && c.gameObject.activeInHierarchy)
            {
                try
                {
                    c.OnApplicationQuit();
                }
                catch (Exception e)
                {
                    ReportFault($"OnApplicationQuit of {Describe(c)}", e);
                }
            }
        }
        RaiseEach(Quitting, "a quit handler");
        RaiseFrameEnded();
        // What the quit said must reach the file even if the process ends before the log is closed.
        Log.Flush();
    }
}
