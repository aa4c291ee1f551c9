namespace Snowpack;

/// <summary>
/// Keeps the player's racer in the race. A racer that leaves every walkable surface and falls,
/// or stands out of snow on an unfinished road with no way on, is knocked over, put back before
/// that road's entry (or on the plane it last stood on, away from the edge) and gets a fresh
/// ball that regrows like one knocked over by a rival. The road keeps the length it had.
/// </summary>
public sealed class RaceRecovery : Component
{
    /// <summary>How far below the last surface it stood on the racer may drop before it counts as fallen.</summary>
    public float fallDepth = 1.5f;

    /// <summary>Most seconds the racer may tumble before it reaches the water (the splash comes then at the latest).</summary>
    public float fallSeconds = 0.6f;

    /// <summary>Seconds the splash is watched, the racer under the water, before it is put back.</summary>
    public float splashSeconds = 0.5f;

    /// <summary>Seconds the racer may stand frozen on an unfinished road with no snow left.</summary>
    public float stuckSeconds = 1f;

    /// <summary>Seconds the racer stays down at the place it was put back (a knock-over lasts 1 s in all).</summary>
    public float restSeconds = 0.4f;

    /// <summary>How far before a road's start point the racer is put back.</summary>
    public float backOff = 3f;

    /// <summary>How far from a plane's edge a racer put back on the plane stands.</summary>
    public float edgeMargin = 2.5f;

    private PlayerControler? _player;
    private InRooad? _road;
    private bool _hasSafe;
    private Vector3 _safe;
    private Bounds _safeGround;
    private float _groundY;
    private float _stuck;
    private VirtualCamera? _heldCamera;

    public bool IsRecovering { get; private set; }

    /// <summary>The racer is tumbling into the water: the pose spins it and the camera holds still to watch.</summary>
    public bool Tumbling { get; private set; }

    /// <summary>Game seconds the current tumble has lasted (0 when not tumbling).</summary>
    public float TumbleSeconds { get; private set; }

    /// <summary>The splash shown where the racer went into the water; made with the first fall, under the level.</summary>
    public ParticleEffect? Splash { get; private set; }

    /// <summary>Where the last splash was.</summary>
    public Vector3 LastSplash { get; private set; }

    /// <summary>Times the racer has been put back since it was built.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Where the last recovery put the racer.</summary>
    public Vector3 LastRespawn { get; private set; }

    /// <summary>The road entry the racer is on, between its entry and its far end.</summary>
    public InRooad? CurrentRoad => _road;

    protected override void Start()
    {
        _player = GetComponent<PlayerControler>();
        _groundY = transform.position.Y;
    }

    // A racer taken away mid-fall (HOME, the next level) must not leave the camera held.
    protected override void OnDisable() => ReleaseCamera();

    private void ReleaseCamera()
    {
        if (_heldCamera is { IsDestroyed: false } cam)
        {
            cam.holdPosition = false;
        }
        _heldCamera = null;
    }

    internal void EnteredRoad(InRooad entry) => _road = entry;

    internal void LeftRoad() => _road = null;

    protected override void Update()
    {
        var player = _player;
        if (player is null || IsRecovering || player.win || player.movePath || player.rb is { isKinematic: true })
        {
            _stuck = 0f;
            // A ride may set the racer down lower than it boarded: a fall counts from where it ends.
            _groundY = transform.position.Y;
            return;
        }
        var pos = transform.position;
        if (player.mybody is { IsGrounded: true } body)
        {
            _groundY = pos.Y;
            if (body.Ground is { } ground && !player.isBuildRoad && ground.GetComponentInParent<RoadControler>() is null)
            {
                _hasSafe = true;
                _safe = pos;
                _safeGround = ground.bounds;
            }
        }
        if (pos.Y < _groundY - fallDepth)
        {
            StartRoutine(Recover(fell: true));
            return;
        }
        var ball = player.modelTransform;
        var outOfSnow = player.isBuildRoad && !player.canMove && ball is not null && ball.localScale.Z < 0.1f && !player.isPlayerFall;
        _stuck = outOfSnow ? _stuck + Time.deltaTime : 0f;
        if (_stuck >= stuckSeconds)
        {
            StartRoutine(Recover(fell: false));
        }
    }

    /// <summary>Where the racer goes back to: before its road's entry, else inside the plane it last stood on.</summary>
    public Vector3 RespawnPoint()
    {
        if (_road is { IsDestroyed: false } road && road.target is { } start)
        {
            var back = start.forward;
            back.Y = 0f;
            back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
            return start.position - back * backOff;
        }
        if (_hasSafe)
        {
            var min = _safeGround.min;
            var max = _safeGround.max;
            var x = ClampInside(_safe.X, min.X, max.X);
            var z = ClampInside(_safe.Z, min.Z, max.Z);
            return new Vector3(x, _safe.Y, z);
        }
        return LevelManager.instance?.posSpawnPlayer is { } spawn ? spawn.position : transform.position;
    }

    private float ClampInside(float v, float min, float max)
    {
        var lo = min + edgeMargin;
        var hi = max - edgeMargin;
        return lo > hi ? (min + max) * 0.5f : Math.Clamp(v, lo, hi);
    }

    /// <summary>
    /// A fall reads as a fall and a reset as a reset: a racer that fell tumbles into the water
    /// under a camera that holds still, a splash goes up where it went in, and then it is put back
    /// standing, the camera cutting to it. A racer stuck out of snow is put back at once.
    /// </summary>
    private IEnumerator<Wait> Recover(bool fell)
    {
        var player = _player!;
        IsRecovering = true;
        _stuck = 0f;
        Recoveries++;
        var ball = player.Ball;
        ball?.modelTransform?.gameObject.SetActive(false);
        player.isRunning = false;
        player.ShowEmoji(false);
        var camera = FollowingCamera();
        if (fell)
        {
            Tumbling = true;
            TumbleSeconds = 0f;
            if (camera is not null)
            {
                camera.holdPosition = true;
                _heldCamera = camera;
            }
            var waterY = _groundY - LevelBuilder.WaterDepth;
            while (transform.position.Y > waterY && TumbleSeconds < fallSeconds)
            {
                yield return Wait.NextFrame;
                TumbleSeconds += Time.deltaTime;
            }
            var p = transform.position;
            PlaySplash(new Vector3(p.X, waterY, p.Z));
            // Gone under: nothing of the racer shows over the water, not even its name.
            SetSeen(player, false);
            yield return Wait.Seconds(splashSeconds);
        }

        var to = RespawnPoint();
        transform.KillTweens();
        if (ball is not null)
        {
            ball.transform.KillTweens();
        }
        transform.position = to;
        transform.rotation = Quaternion.Identity;
        if (player.mybody is { } body)
        {
            body.velocity = Vector3.Zero;
            body.MovePosition(to);
        }
        if (_road is { IsDestroyed: false } road)
        {
            // The entry and exit pair goes back to "entry live", so the road can be taken again.
            road.outRoad?.SetActive(false);
            road.gameObject.SetActive(true);
        }
        _road = null;
        player.isBuildRoad = false;
        player.moveRoad = false;
        player.moveIce = false;
        player.canMove = true;
        _groundY = to.Y;
        LastRespawn = to;
        StandUp(player);
        SetSeen(player, true);
        Tumbling = false;
        TumbleSeconds = 0f;
        if (camera is not null)
        {
            // A cut to where the racer now stands: a glide back would sweep through it.
            ReleaseCamera();
            camera.Snap();
        }

        yield return Wait.Seconds(restSeconds);
        if (ball is not null)
        {
            ball.Restore();
            ball.IsScale = true;
            ball.checkSize = false;
        }
        else
        {
            player.isPlaycanMove = true;
            player.isPlayerFall = false;
        }
        IsRecovering = false;
    }

    /// <summary>Put back, the racer stands still on its feet: not lying as knocked over, not walking on the spot.</summary>
    private static void StandUp(PlayerControler player)
    {
        if (player.anim is not { } anim)
        {
            return;
        }
        anim.SetBool(PreConsts.ANIM_ROLL, false);
        anim.SetBool(PreConsts.ANIM_ISPUSH, false);
        anim.SetBool(PreConsts.ANIM_SNOWBOARD, false);
        anim.SetBool(PreConsts.ANIM_SKATING, false);
        anim.Play(PreConsts.ANIM_IDLE);
    }

    private static void SetSeen(PlayerControler player, bool seen)
    {
        player.body?.SetActive(seen);
        if (player.txtName is { } name)
        {
            name.enabled = seen;
        }
    }

    /// <summary>The race camera that follows this racer, if one does.</summary>
    private VirtualCamera? FollowingCamera() =>
        GameController.ins is { IsDestroyed: false } gc && gc.Engine == Engine && gc.cam1 is { } cam && cam.Follow == transform ? cam : null;

    private void PlaySplash(Vector3 at)
    {
        if (Splash is null || Splash.IsDestroyed)
        {
            // Under the level, so it goes with the level when the next one is built.
            var parent = LevelManager.instance is { IsDestroyed: false } level && level.Engine == Engine ? level.transform : null;
            var obj = parent is not null ? new SceneObject(Engine, "Splash", parent) : Engine.CreateObject("Splash");
            Splash = obj.AddComponent<ParticleEffect>();
            Splash.kind = "splash";
            Splash.loop = false;
            Splash.duration = 0.6f;
            Splash.color = new Vector4(0.85f, 0.93f, 1f, 1f);
        }
        Splash.transform.position = at;
        Splash.Stop();
        Splash.Play();
        LastSplash = at;
    }
}
