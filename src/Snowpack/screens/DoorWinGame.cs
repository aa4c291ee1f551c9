namespace Snowpack;

/// <summary>
/// The finish gate. The first racer through ends the run for everyone: an opponent's ball, or
/// the player's character (the player's ball and the opponents' characters do not count). The
/// gate then switches its trigger off and ignores every later arrival.
/// </summary>
public sealed class DoorWinGame : Component
{
    public bool isCollider;

    private BoxCollider? _box;

    /// <summary>True once a racer has finished through this gate.</summary>
    public bool Fired => _box is { enabled: false };

    protected override void Awake() => _box = GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Two arrivals in one physics step: the first one switched the trigger off.
        if (Fired)
        {
            return;
        }
        if (other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<IOpponentBall>() is { } ball)
        {
            StopRun();
            ball.Holder?.Racer?.moveWin();
            SwitchOff();
        }
        if (other.CompareTag(PreConsts.TAG_CHARACTER))
        {
            PlayerControler.ins?.playerMoveWin();
            StopRun();
            SwitchOff();
        }
    }

    private static void StopRun()
    {
        if (GameManager.ins is { } game)
        {
            game.activeGame = false;
        }
    }

    private void SwitchOff()
    {
        if (_box is not null)
        {
            _box.enabled = false;
        }
    }
}
