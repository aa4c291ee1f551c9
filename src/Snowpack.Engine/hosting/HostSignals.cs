using System.Runtime.InteropServices;

namespace Snowpack.Platform;

/// <summary>
/// Ctrl+C, a termination signal or a hang-up (the terminal closed) ends the loop like closing the
/// window, so the quit handling runs and the store and the log still flush.
/// </summary>
/// <remarks>
/// The host traps them from the first line of <c>Main</c> (<see cref="TrapFromStart"/>): a signal
/// that comes while the game starts is held, and the loop, once it exists
/// (<see cref="Trap"/>), stops before its first frame and quits cleanly. Signals are the
/// process's, so the early trap is one a process.
/// </remarks>
public sealed class HostSignals : IDisposable
{
    private static readonly Lock Gate = new();
    private static HostSignals? s_fromStart;
    private readonly PosixSignalRegistration[] _registrations;
    private Action? _target;
    private bool _signalled;

    private HostSignals(Action? onSignal)
    {
        _target = onSignal;
        void Handler(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            Action? target;
            lock (Gate)
            {
                _signalled = true;
                target = _target;
            }
            target?.Invoke();
        }
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handler),
        ];
    }

    /// <summary>Holds the quit signals from now until the loop takes them (<see cref="Trap"/>).</summary>
    public static HostSignals TrapFromStart()
    {
        lock (Gate)
        {
            return s_fromStart ??= new HostSignals(null);
        }
    }

    /// <summary>Hands the signals to <paramref name="onSignal"/> until disposed; one that already came calls it at once.</summary>
    public static IDisposable Trap(Action onSignal)
    {
        ArgumentNullException.ThrowIfNull(onSignal);
        HostSignals? early;
        bool already;
        lock (Gate)
        {
            early = s_fromStart;
            if (early is null)
            {
                return new HostSignals(onSignal);
            }
            early._target = onSignal;
            already = early._signalled;
        }
        if (already)
        {
            onSignal();
        }
        return new Forwarding(early);
    }

    private sealed class Forwarding(HostSignals early) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                early._target = null;
            }
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (ReferenceEquals(s_fromStart, this))
            {
                s_fromStart = null;
            }
        }
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
