namespace Snowpack;

/// <summary>
/// A road's entrance for opponents: the owner's ball entering it sends the owner along the road
/// (and stops the ball growing); any other opponent's ball gives up its way.
/// </summary>
public sealed class DoorRoad : Component
{
    /// <summary>The id of the opponent that owns the road.</summary>
    public int idRoad;

    /// <summary>1: a skating road.</summary>
    public int animMove;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_ENEMY) || other.GetComponent<BallAi>() is not { holder: { } holder } ball)
        {
            return;
        }
        if (idRoad == holder.id)
        {
            holder.isRightWay = true;
            holder.isFakeWay = false;
            ball.IsScale = false;
            ball.SetTrail(false);
            if (animMove == 1 && ball.enemy is not null)
            {
                ball.enemy.checkMoveIce = true;
            }
        }
        else
        {
            holder.isFakeWay = true;
            holder.isRightWay = false;
        }
    }
}

/// <summary>
/// An opponent's road zone: every physics step its owner's body stays in it, the road grows by
/// 0.4 and the owner's ball pays for it; a ball with no snow left turns its owner back. The
/// trigger box follows the road's end, so the road grows only as the owner walks into it.
/// </summary>
public sealed class RoadEnemy : Component
{
    public const float StepLength = 0.4f;

    /// <summary>The road's length so far, as a local z scale.</summary>
    public float Size_Z;

    public BoxCollider boxColliders = null!;

    /// <summary>The entrance of the same road; its id selects the opponent served.</summary>
    public DoorRoad doorRoad = null!;

    /// <summary>The full length: building stops once <see cref="Size_Z"/> reaches it.</summary>
    public float limitOffBox;

    public bool check;

    /// <summary>Building steps paid so far.</summary>
    public int Steps { get; private set; }

    protected override void OnTriggerStay(Collider other)
    {
        if (Owner(other) is { } holder)
        {
            UpdateSizeRoadOfEnemy(holder.gameObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Owner(other) is { ball: { } ball })
        {
            ball.IsScale = false;
            ball.SetTrail(false);
        }
    }

    private HolderControler? Owner(Collider other) =>
        other.CompareTag(PreConsts.TAG_ENEMY) && doorRoad is not null && other.GetComponent<HolderControler>() is { } holder && holder.id == doorRoad.idRoad ? holder : null;

    /// <summary>One building step for the opponent whose object is <paramref name="c"/>.</summary>
    public void UpdateSizeRoadOfEnemy(SceneObject c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.GetComponent<HolderControler>() is not { ball: { } ball, enemy: { } enemy })
        {
            return;
        }
        if (ball.Size <= 0.1f)
        {
            enemy.isEnough = false;
            return;
        }
        if (Size_Z >= limitOffBox)
        {
            return;
        }
        if (enemy.indexPlane < 0 || enemy.indexPlane >= enemy.Road.Count)
        {
            return;
        }
        var road = enemy.Road[enemy.indexPlane];
        Size_Z += StepLength;
        Steps++;
        road.TweenLocalScaleZ(Size_Z, 0.1f);
        // The tween has not applied yet, so the zone trails the road's end a little.
        var centre = boxColliders.center;
        boxColliders.center = new Vector3(centre.X, centre.Y, road.localScale.Z);
        var b = ball.transform;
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
    }
}

/// <summary>The end of an opponent's road: the first opponent in moves on to the next plane; the zone then switches off.</summary>
public sealed class NextPlaneAI : Component
{
    public BoxCollider? boxColliders;

    /// <summary>The last opponent that entered.</summary>
    public HolderControler? holderControler;

    public bool check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_ENEMY))
        {
            return;
        }
        holderControler = other.GetComponent<HolderControler>();
        if (holderControler is null)
        {
            return;
        }
        if (boxColliders is not null)
        {
            boxColliders.enabled = false;
        }
        check = true;
        holderControler.IsCompleRoad();
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.enabled = false;
        }
    }
}

/// <summary>Switches a racer that enters to flying (0) or skiing (1).</summary>
public sealed class AnimMove : Component
{
    public HolderControler? holderControler;

    /// <summary>0 fly, 1 ski.</summary>
    public int number;

    public bool check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_CHARACTER) && other.GetComponentInParent<PlayerControler>() is { } player)
        {
            if (number == 1)
            {
                if (SoundManager.instance is { } sound)
                {
                    sound.PlaySound(sound.skateSound, 1f);
                }
                player.anim.Play(PreConsts.ANIM_SKIING);
            }
            else if (number == 0)
            {
                player.anim.SetBool(PreConsts.ANIM_FLY, true);
                player.anim.Play(PreConsts.ANIM_FLY);
            }
        }
        if (other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<HolderControler>() is { } holder)
        {
            holderControler = holder;
            var anim = holder.enemy?.anim;
            if (anim is null)
            {
                return;
            }
            if (number == 1)
            {
                anim.SetBool(PreConsts.ANIM_ISPUSH, false);
                anim.Play(PreConsts.ANIM_SKIING);
            }
            else if (number == 0)
            {
                anim.SetBool(PreConsts.ANIM_FLY, true);
                anim.Play(PreConsts.ANIM_FLY);
            }
        }
    }
}
