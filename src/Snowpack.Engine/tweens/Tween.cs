namespace Snowpack.Platform;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,
}

public enum RotateMode
{
    /// <summary>The shortest way to the target rotation (never more than half a turn).</summary>
    Fast,

    /// <summary>The target angles taken literally, so −720 on z turns twice backwards.</summary>
    FastBeyond360,
}

/// <summary>
/// A handle to a running tween. It carries a version, so a handle kept after its tween ended
/// (and its record was reused) is harmless: every call on it does nothing and
/// <see cref="IsActive"/> reads false. The default handle is such a stale one.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRunner? _runner;
    private readonly int _slot;
    private readonly int _version;

    internal Tween(TweenRunner runner, int slot, int version)
    {
        _runner = runner;
        _slot = slot;
        _version = version;
    }

    /// <summary>True until the tween completes or is killed (false inside its own completion).</summary>
    public bool IsActive => _runner is not null && _runner.IsAlive(_slot, _version);

    /// <summary>True once the tween has read its start value and begun to move.</summary>
    public bool IsStarted => _runner is not null && _runner.IsStarted(_slot, _version);

    public Tween SetEase(Ease ease)
    {
        _runner?.SetEase(_slot, _version, ease);
        return this;
    }

    /// <summary>Runs once, after the final value is applied. A second call replaces the first action.</summary>
    public Tween OnComplete(Action action)
    {
        _runner?.SetOnComplete(_slot, _version, action);
        return this;
    }

    /// <summary>Runs on real time, so a time scale of 0 does not hold it.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        _runner?.SetUnscaled(_slot, _version, unscaled);
        return this;
    }

    /// <summary>Waits this long before reading the start value; only before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        _runner?.SetDelay(_slot, _version, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1: for ever); the completion runs after the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _runner?.SetLoops(_slot, _version, loops, loopType);
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and
    /// runs its completion; without, it stops where it is and the completion never runs.
    /// </summary>
    public void Kill(bool complete = false) => _runner?.Kill(_slot, _version, complete);

    /// <summary>The same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(_runner, other._runner) && _slot == other._slot && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
