using System.Runtime.InteropServices;

namespace Snowpack.Platform;

/// <summary>
/// Ctrl+C, a termination signal or a hang-up (the terminal closed) ends the loop like closing the
/// window, so the quit handling runs and the store and the log still flush.
/// </summary>
public sealed class HostSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    private HostSignals(Action onSignal)
    {
        void Handler(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            onSignal();
        }
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handler),
        ];
    }

    public static HostSignals Trap(Action onSignal)
    {
        ArgumentNullException.ThrowIfNull(onSignal);
        return new HostSignals(onSignal);
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
