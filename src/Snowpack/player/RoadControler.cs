namespace Snowpack;

/// <summary>
/// The player's road over one gap. Every physics step in which the ball pushes into the trigger
/// box at the road's growing end lengthens the road by 0.4 and takes snow from the ball; the box
/// follows the road's end, so the road grows only while the racer keeps walking into it.
/// </summary>
public sealed class RoadControler : Component
{
    public const float StepLength = 0.4f;

    /// <summary>The road's length now (its surface's local scale on z follows it).</summary>
    public float Size_Z;

    public Transform road = null!;

    /// <summary>The trigger at the growing end; its centre z follows the road's length.</summary>
    public BoxCollider boxCollider = null!;

    /// <summary>Past this length the road is complete.</summary>
    public float limitOffBox;

    public bool soundRoll;

    private Action? _clearSoundRoll;

    // Made when the level is built, not on the first roll mid-race.
    protected override void Awake() => _clearSoundRoll = ClearSoundRoll;

    private void ClearSoundRoll() => soundRoll = false;

    /// <summary>True once the road has grown past its limit and the trigger is off.</summary>
    public bool IsComplete => Size_Z > limitOffBox || (boxCollider is not null && !boxCollider.enabled);

    protected override void OnTriggerStay(Collider other)
    {
        if (IsPlayersBall(other))
        {
            UpdateSizeRoad();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayersBall(other))
        {
            return;
        }
        var ball = other.GetComponent<SnowBall>()!;
        var player = PlayerControler.ins;
        if (player is { isBuildRoad: false })
        {
            // The ball only poked the road's end from the plane (a big ball reaches it before the
            // racer reaches the entry): it is back on snow and must keep growing, or the racer
            // could never gather enough for this road.
            ball.IsScale = true;
            ball.SetTrail(true);
        }
        else
        {
            ball.IsScale = false;
            ball.SetTrail(false);
        }
        // A ball used up on the road shrinks to nothing and so leaves the trigger by itself; that
        // is not the racer stopping, and letting it walk again would take it off the road's end
        // into the water. It stays frozen until the recovery puts it back.
        if (player is not null && !OutOfSnow(player))
        {
            player.canMove = true;
        }
    }

    /// <summary>The racer's ball has been spent on a road: the freeze of the first road step holds.</summary>
    private static bool OutOfSnow(PlayerControler player) =>
        player.isBuildRoad && !player.canMove && player.modelTransform is { } b && b.localScale.Z < 0.1f;

    private static bool IsPlayersBall(Collider other) => other.CompareTag(PreConsts.TAG_SNOWBALL) && other.GetComponent<SnowBall>() is not null;

    public void UpdateSizeRoad()
    {
        var player = PlayerControler.ins;
        if (player is null)
        {
            return;
        }
        var b = player.modelTransform;
        var ball = player.Ball;
        if (b is null || ball is null)
        {
            return;
        }
        if (b.localScale.Z < 0.1f)
        {
            // Out of snow: the racer cannot advance (the recovery puts it back on the plane).
            player.canMove = false;
            b.localScale = Vector3.Zero;
            return;
        }
        if (Size_Z >= limitOffBox)
        {
            boxCollider.enabled = false;
            player.canMove = true;
            Size_Z += StepLength;
            road.TweenLocalScaleZ(Size_Z, 0.1f);
            return;
        }

        Size_Z += StepLength;
        road.TweenLocalScaleZ(Size_Z, 0.1f);
        // The tween has not applied yet, so the trigger trails the road's end a little.
        var c = boxCollider.center;
        boxCollider.center = new Vector3(c.X, c.Y, road.localScale.Z);

        if (ball.Size > 0.5f)
        {
            ball.Size -= 0.1f;
            b.TweenScale(new Vector3(ball.Size), 0.1f);
        }
        else
        {
            ball.Size -= 0.4f;
            b.TweenScale(Vector3.Zero, 0.3f);
        }

        if (!soundRoll)
        {
            if (SoundManager.instance is { } sound)
            {
                sound.PlaySound(sound.rollSnowSound, 1f);
            }
            soundRoll = true;
            Invoke(_clearSoundRoll ??= ClearSoundRoll, 0.4f);
        }

        if (Size_Z > limitOffBox)
        {
            boxCollider.enabled = false;
            player.canMove = true;
        }
    }
}
