namespace Snowpack;

/// <summary>
/// A sling elevator: a racer walking into its zone is pulled onto the platform, its ball is lifted
/// on board, the rear gate slides across, the platform rises to <see cref="targetEnd"/>'s height,
/// the front gate slides away and the racer gets its controls back. Nothing resets the gates or
/// the platform after a ride, so a later racer finds them where the last ride left them.
/// </summary>
public sealed partial class Slings : RideContraption
{
    /// <summary>Grows along its local z until its scale exceeds 3.</summary>
    public SceneObject doorOpen = null!;

    /// <summary>Only its world height is read: the platform rises to it.</summary>
    public Transform targetEnd = null!;

    /// <summary>Where the racer is pulled to before the lift.</summary>
    public Transform targetStart = null!;

    /// <summary>The platform; the racer rides as its child.</summary>
    public SceneObject slings = null!;

    /// <summary>Shrinks along its local z until its scale reaches 0.</summary>
    public SceneObject doorClose = null!;

    /// <summary>The player being lifted.</summary>
    public PlayerControler? character;

    /// <summary>The opponent's parent after its lift.</summary>
    public Transform posAI = null!;

    /// <summary>Authored: when set the sling ignores every racer.</summary>
    public bool checkColli;

    protected override RideKind Kind => RideKind.Sling;

    protected override bool Board(PlayerControler player)
    {
        character = player;
        if (checkColli)
        {
            return false;
        }
        StartRoutine(IeOpenDoorPlayer());
        return true;
    }

    public IEnumerator<Wait> IeOpenDoorPlayer()
    {
        var player = character!;
        TakeControls(player);
        player.transform.TweenPosition(targetStart.position, 0.3f).OnComplete(() => BoardPlayer(player));
        yield return Wait.Seconds(0.3f);
        while (doorOpen.transform.localScale.Z <= 3f)
        {
            yield return Wait.NextFrame;
            AddScaleZ(doorOpen, 0.1f);
        }
        player.transform.SetParent(slings.transform);
        slings.transform.TweenMoveY(targetEnd.position.Y, 3f).OnComplete(() =>
        {
            player.transform.SetParent(null);
            StartRoutine(IeCloseDoorPlayer());
        });
    }

    /// <summary>The end of the pull: off the ice, on board, the ball lifted onto the platform.</summary>
    private static void BoardPlayer(PlayerControler player)
    {
        player.moveIce = false;
        player.anim.SetBool(PreConsts.ANIM_SKATING, false);
        player.AnimPush();
        player.anim.SetBool(PreConsts.ANIM_ELEVATOR, true);
        var ball = player.modelTransform;
        var size = player.Ball?.Size ?? 0f;
        ball.TweenLocalPosition(new Vector3(0f, 1.35f - 0.2f * size, -0.35f), 0.5f).OnComplete(() => SettleModel(ball, 0.3f));
    }

    public IEnumerator<Wait> IeCloseDoorPlayer()
    {
        var player = character!;
        player.anim.SetBool(PreConsts.ANIM_ELEVATOR, false);
        var ball = player.modelTransform;
        ball.TweenLocalPosition(new Vector3(0f, 0f, -0.2f), 0.5f);
        if (ball.childCount > 0)
        {
            ball.GetChild(0).localPosition = new Vector3(0f, 0.5f, 0.5f);
        }
        while (doorClose.transform.localScale.Z > 0f)
        {
            yield return Wait.NextFrame;
            AddScaleZ(doorClose, -0.2f);
        }
        if (slings.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
        ShowJoystick(player);
    }

    private static void SettleModel(Transform ball, float duration)
    {
        if (ball.childCount > 0)
        {
            ball.GetChild(0).TweenLocalPosition(Vector3.Zero, duration);
        }
    }

    private static void AddScaleZ(SceneObject door, float step)
    {
        var s = door.transform.localScale;
        door.transform.localScale = new Vector3(s.X, s.Y, s.Z + step);
    }
}
