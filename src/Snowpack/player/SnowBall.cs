namespace Snowpack;

/// <summary>
/// The player's snowball: its logical size (the game's currency, spent on roads and compared
/// when balls meet), growth while the racer runs, the rolling model, and the knock-down with
/// its regrowth. The ball object's local scale follows the size through short tweens.
/// </summary>
public sealed class SnowBall : Component
{
    /// <summary>The current player's ball.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static SnowBall? instance;

    public float Size = 0.5f;

    /// <summary>Growth allowed; walls, roads and rides switch it.</summary>
    public bool IsScale = true;

    /// <summary>Size gained per second of running.</summary>
    public float valueIncreas;

    /// <summary>Regrowing from below 0.5 (the ball is invisible meanwhile).</summary>
    public bool checkSize;

    /// <summary>Degrees the model turns per physics step while rolling.</summary>
    public float speed = 0.28f;

    private BallRoll _roll = new();

    /// <summary>The visible model, a child that is shown, hidden and rolled.</summary>
    public Transform modelTransform = null!;

    public PlayerControler playerControler = null!;

    public Trail? trailRenderer;

    protected override void Awake()
    {
        instance = this;
        // Made while the level is built: made at the first knock-down it was the race's one allocation.
        _restore = Restore;
    }

    protected override void FixedUpdate()
    {
        if (playerControler is not null && playerControler.isRunning)
        {
            RollModel();
            UpdateSize(0f);
        }
    }

    public void RollModel()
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
        if (t.localScale.X > 3f || !IsScale)
        {
            return;
        }
        if (playerControler.isPlayerFall)
        {
            t.localScale = new Vector3(0.05f);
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
            t.TweenScale(new Vector3(Size), 0.4f);
        }
        else if (Size > 0.5f)
        {
            t.TweenScale(new Vector3(Size), 0.1f);
        }
        playerControler.rollSnow = Size >= 0.8f;
    }

    /// <summary>Knocks the ball down; it comes back, tiny, one second later (each fall restores a second after itself).</summary>
    public void Fall()
    {
        modelTransform?.gameObject.SetActive(false);
        // A delayed call on a delegate made once: balls meet mid-race, and a routine per fall would allocate.
        Invoke(_restore ??= Restore, 1f);
        playerControler.ShowEmoji(false);
    }

    private Action? _restore;

    /// <summary>The ball after a knock-down: visible model, size 0.01, scale zero, racer back on its feet.</summary>
    internal void Restore()
    {
        modelTransform?.gameObject.SetActive(true);
        Size = 0.01f;
        transform.localScale = Vector3.Zero;
        playerControler.isPlaycanMove = true;
        playerControler.isPlayerFall = false;
        playerControler.anim.Play(PreConsts.ANIM_PUSH);
    }

    internal void SetTrail(bool on)
    {
        if (trailRenderer is not null)
        {
            trailRenderer.emitting = on;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
