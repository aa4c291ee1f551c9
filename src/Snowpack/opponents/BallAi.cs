namespace Snowpack;

/// <summary>
/// An opponent's snowball: grows while the run is on, pays for the opponent's roads, rolls its
/// model, and is knocked over and restored a second later. Its size decides every contact; its
/// local scale follows the size through short tweens.
/// </summary>
public sealed class BallAi : Component, IOpponentBall
{
    /// <summary>Growth stops once the ball's local scale passes this on x.</summary>
    public const float ScaleCap = 2f;

    public float Size = 0.5f;

    /// <summary>The visible model, rolled while the run is on and hidden while knocked over.</summary>
    public Transform? modelTransform;

    /// <summary>Degrees the model rolls per frame.</summary>
    public float speed = 0.28f;

    public EnemyControler enemy = null!;

    /// <summary>Growth allowed.</summary>
    public bool IsScale = true;

    public bool enemyMove;

    public HolderControler holder = null!;

    public Trail? trailRenderer;

    /// <summary>From a fall until the ball is restored.</summary>
    public bool checkFall;

    /// <summary>Size gained per second; the growth rule sets it to 0.8 or 0.2.</summary>
    public float valueIncreas;

    /// <summary>The small-ball phase (size below 0.5) has begun.</summary>
    public bool checkSize;

    private BallRoll _roll = new();
    private Action? _reset;

    float IOpponentBall.Size => Size;

    bool IOpponentBall.checkFall => checkFall;

    IOpponentHolder? IOpponentBall.Holder => holder;

    /// <summary>Falls whose restore is still to come.</summary>
    public int PendingResets { get; private set; }

    protected override void Awake() => _reset = ResetBall;

    protected override void Start() => enemyMove = true;

    protected override void Update()
    {
        if (GameManager.ins is not { activeGame: true })
        {
            return;
        }
        RollModel();
        UpdateSize(0f);
    }

    private void RollModel()
    {
        // The model only shows; the ball's trigger is on the ball itself.
        if (!Engine.Rendered)
        {
            return;
        }
        _roll.Apply(modelTransform, speed);
    }

    /// <summary>One growth step; <paramref name="distance"/> is not used.</summary>
    public void UpdateSize(float distance)
    {
        _ = distance;
        var t = transform;
        if (t.localScale.X > ScaleCap || !IsScale)
        {
            return;
        }
        if (holder is { isEnemyFall: true })
        {
            t.localScale = new Vector3(0.01f);
            return;
        }
        if (Size < 0.5f && !checkSize)
        {
            SetTrail(false);
            valueIncreas = 0.8f;
            checkSize = true;
        }
        Size += valueIncreas * Time.deltaTime;
        if (Size >= 0.5f && Size <= 0.55f)
        {
            valueIncreas = 0.2f;
            SetTrail(true);
            checkSize = false;
            Scale(0.4f);
        }
        else if (Size > 0.55f)
        {
            Scale(0.1f);
        }
        if (enemy is not null)
        {
            enemy.rollSnow = Size >= 0.8f;
        }
    }

    /// <summary>
    /// A new scale tween towards the size, started from where the last one had got to. The one
    /// it replaces is dropped rather than left running: a tween a frame for a tenth of a second
    /// would keep six alive per ball, all writing the same scale.
    /// </summary>
    private void Scale(float seconds)
    {
        _scaleTween.Kill();
        _scaleTween = transform.TweenScale(new Vector3(Size), seconds);
    }

    private Tween _scaleTween;

    /// <summary>Knocks the ball over; each call restores it one second after itself.</summary>
    public void Fall()
    {
        checkFall = true;
        modelTransform?.gameObject.SetActive(false);
        if (enemy is not null)
        {
            enemy.isCanMove = false;
            enemy.anim?.Play(PreConsts.ANIM_FALL);
        }
        PendingResets++;
        Invoke(_reset ??= ResetBall, 1f);
    }

    /// <summary>The restore after a fall: visible model, size 0.01, scale zero, the racer on its feet.</summary>
    public void ResetBall()
    {
        PendingResets = Math.Max(0, PendingResets - 1);
        modelTransform?.gameObject.SetActive(true);
        Size = 0.01f;
        transform.KillTweens();
        transform.localScale = Vector3.Zero;
        if (holder is not null)
        {
            holder.isEnemyFall = false;
        }
        if (enemy is not null)
        {
            enemy.isCanMove = true;
            enemy.anim?.Play(PreConsts.ANIM_PUSH);
        }
        checkFall = false;
    }

    internal void SetTrail(bool on)
    {
        if (trailRenderer is not null)
        {
            trailRenderer.emitting = on;
        }
    }
}
