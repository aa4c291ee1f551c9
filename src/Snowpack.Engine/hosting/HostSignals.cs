using System.Runtime.InteropServices;

namespace Snowpack.Platform;

/// <summary>Ctrl+C or a termination signal ends the loop like closing the window, so the store still flushes.</summary>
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
