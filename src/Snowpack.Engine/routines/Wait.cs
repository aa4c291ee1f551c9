namespace Snowpack.Platform;

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    Until,
}

/// <summary>What a routine waits for. A struct, so yielding never allocates.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? until)
    {
        Kind = kind;
        SecondsToWait = seconds;
        Condition = until;
    }

    public WaitKind Kind { get; }

    public float SecondsToWait { get; }

    public Func<bool>? Condition { get; }

    public static Wait NextFrame => default;

    /// <summary>Game seconds: a time scale of 0 holds the routine.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Checked once per frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}

/// <summary>A handle to a running routine; a stale handle is harmless.</summary>
public readonly record struct RoutineHandle(int Slot, int Version)
{
    public bool IsValid => Version != 0;
}
