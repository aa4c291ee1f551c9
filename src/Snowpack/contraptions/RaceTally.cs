namespace Snowpack;

/// <summary>The contraptions that carry racers, as the race report counts them.</summary>
public enum RideKind
{
    Sling,
    Railway,
    Bridge,
}

/// <summary>
/// Counts what happened in the race under way: rides per contraption for the player and for the
/// opponents, knock-overs by pigs and by balls, boosts offered and taken. Only a series that
/// writes a report installs one (<see cref="Install"/>); without it the counting calls cost one
/// lookup and do nothing.
/// </summary>
public sealed class RaceTally
{
    private readonly int[] _playerRides = new int[3];
    private readonly int[] _opponentRides = new int[3];

    public int PigKnockOvers { get; private set; }

    public int BallKnockOvers { get; private set; }

    public int BoostsOffered { get; private set; }

    public int BoostsTaken { get; private set; }

    public static RaceTally? Of(Engine engine) => engine.Services.Get<RaceTally>();

    public static RaceTally Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var tally = new RaceTally();
        engine.Services.Set(tally);
        return tally;
    }

    public int PlayerRides(RideKind kind) => _playerRides[(int)kind];

    public int OpponentRides(RideKind kind) => _opponentRides[(int)kind];

    public void PlayerRode(RideKind kind) => _playerRides[(int)kind]++;

    public void OpponentRode(RideKind kind) => _opponentRides[(int)kind]++;

    public void PigKnockedOver() => PigKnockOvers++;

    public void BallKnockedOver() => BallKnockOvers++;

    public void BoostOffered() => BoostsOffered++;

    public void BoostTaken() => BoostsTaken++;

    /// <summary>Starts counting a new race.</summary>
    public void Reset()
    {
        Array.Clear(_playerRides);
        Array.Clear(_opponentRides);
        PigKnockOvers = 0;
        BallKnockOvers = 0;
        BoostsOffered = 0;
        BoostsTaken = 0;
    }
}
