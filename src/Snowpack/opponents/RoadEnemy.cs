namespace Snowpack;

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
