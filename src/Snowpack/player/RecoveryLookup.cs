namespace Snowpack;

/// <summary>
/// A racer's <see cref="RaceRecovery"/> for code that asks every frame: looked up again only for a
/// new racer or once the one found is gone.
/// </summary>
internal sealed class RecoveryLookup
{
    private PlayerControler? _owner;
    private RaceRecovery? _recovery;

    public RaceRecovery? Of(PlayerControler player)
    {
        if (!ReferenceEquals(player, _owner) || _recovery is not { IsDestroyed: false })
        {
            _owner = player;
            _recovery = player.GetComponent<RaceRecovery>();
        }
        return _recovery;
    }
}
