namespace Snowpack;

/// <summary>
/// The railway and the long bridge: rides that take whoever boards them at once, the player
/// through <see cref="Handle"/> and an opponent through <see cref="HandleAI"/>.
/// </summary>
public abstract class PathRide : RideContraption
{
    /// <summary>The player riding.</summary>
    public PlayerControler? charac;

    /// <summary>The opponent riding.</summary>
    public HolderControler? holderControler;

    /// <summary>Starts the player's ride.</summary>
    public abstract void Handle();

    /// <summary>Starts the opponent's ride.</summary>
    public abstract void HandleAI();

    protected sealed override bool Board(PlayerControler player)
    {
        charac = player;
        Handle();
        return true;
    }

    protected sealed override bool Board(HolderControler holder)
    {
        holderControler = holder;
        HandleAI();
        return true;
    }
}
