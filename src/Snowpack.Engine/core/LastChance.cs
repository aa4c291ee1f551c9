namespace Snowpack.Platform;

/// <summary>
/// The host's last line of defence: an exception nothing caught (outside every component hook,
/// routine and handler, which the engine isolates) is logged to the log file and the store is
/// flushed before the process ends, so the player keeps their progress and the log says why.
/// </summary>
public static class LastChance
{
    private static readonly Lock Gate = new();
    private static Engine? s_engine;
    private static bool s_installed;

    /// <summary>Makes <paramref name="engine"/> the one the handler saves: the host's, one a process, so process-wide by design.</summary>
    public static void Watch(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        lock (Gate)
        {
            s_engine = engine;
            if (!s_installed)
            {
                s_installed = true;
                AppDomain.CurrentDomain.UnhandledException += (_, e) => Handle(e.ExceptionObject as Exception);
            }
        }
    }

    /// <summary>What the handler does: one error line with the stack, the store flushed, the log flushed.</summary>
    public static void Handle(Exception? error) => Handle(s_engine, error);

    public static void Handle(Engine? engine, Exception? error)
    {
        if (engine is null)
        {
            return;
        }
        try
        {
            engine.Log.Error($"The game stopped on an error nothing handled: {error?.GetType().Name}: {LogText.Quote(error?.Message, 4 * LogText.QuoteLimit)}{Environment.NewLine}{error?.StackTrace}");
        }
        finally
        {
            try
            {
                engine.Services.Get<KeyValueStore>()?.Flush();
            }
            finally
            {
                engine.Log.Flush();
            }
        }
    }
}
