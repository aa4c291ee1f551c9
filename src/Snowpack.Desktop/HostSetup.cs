using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Snowpack.Platform;

namespace Snowpack.Desktop;

/// <summary>What the window host and the headless runner share: the data dir, the log, the engine and its services.</summary>
internal static class HostSetup
{
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static Log CreateLog(LaunchOptions options)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        return new Log(Path.Combine(dataDir, "snowpack.log"), echoToStderr: true);
    }

    public static (Engine Engine, HostControl Control) CreateEngine(LaunchOptions options, Log log, IAudioBackend? audio, bool headless)
    {
        var seed = options.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        if (options.Seed is null)
        {
            // Logged so any run can be replayed with --seed.
            log.Info($"seed {seed}");
        }
        var engine = new Engine(seed, log, audio);
        var control = new HostControl(headless);
        engine.Services.Set(options);
        engine.Services.Set(control);
        return (engine, control);
    }

    /// <summary>
    /// Builds the game; unusable content ends the start-up with its message (file, entry, fix) in
    /// the log and exit code 1 rather than a stack trace.
    /// </summary>
    public static bool TryBuild(GameBuilder build, Engine engine, LaunchOptions options, Log log)
    {
        try
        {
            build(engine, options);
            return true;
        }
        catch (ContentException e)
        {
            if (!log.Contains(e.Message))
            {
                log.Error(e.Message);
            }
            return false;
        }
    }

    /// <summary>Ctrl+C or a termination signal ends the loop like closing the window, so the store still flushes.</summary>
    public static IDisposable[] TrapSignals(Action onSignal)
    {
        void Handler(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            onSignal();
        }
        return
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler),
        ];
    }
}
