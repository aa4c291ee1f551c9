namespace Snowpack;

/// <summary>
/// Keeps the player's racer in the race. A racer that leaves every walkable surface and falls,
/// or stands out of snow on an unfinished road with no way on, is knocked over, put back before
/// that road's entry (or on the plane it last stood on, away from the edge) and gets a fresh
/// ball that regrows like one knocked over by a rival. The road keeps the length it had. Before
/// a road it is put back far enough that rolling straight on regrows the snow the rest of the
/// road costs (as far as the plane allows), so holding forward never walks it back onto the
/// road empty. A racer that pushes into a wall for <see cref="wallStallSeconds"/> is set in front
/// of its own lane, facing the course; one put back on the same spot again and again in front of
/// a ride that is gone (or <see cref="carryAnyAfter"/> times for any reason) is carried across.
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

    /// <summary>Seconds of running into something without getting anywhere before the racer is set in front of its lane.</summary>
    public float wallStallSeconds = 1.5f;

    /// <summary>Put-backs on one spot in front of a ride that is gone before the racer is carried across.</summary>
    public int carryAfter = 3;

    /// <summary>Put-backs on one spot, for any reason, before the racer is carried across.</summary>
    public int carryAnyAfter = 6;

    /// <summary>Put-backs closer than this to the last one are on the same spot.</summary>
    public const float SpotRadius = 2f;

    /// <summary>How far past a plane's near edge a racer put back or carried across stands (clear of the arrival zones).</summary>
    public const float NearMargin = 3f;

    private PlayerControler? _player;
    private float _wallStall;
    private Vector3 _lastPos;
    private Vector3 _spot;
    private int _spotCount;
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

    /// <summary>Times a wall stall set the racer in front of its lane.</summary>
    public int WallNudges { get; private set; }

    /// <summary>Times the racer was carried across a gap it kept being put back before.</summary>
    public int CarriedAcross { get; private set; }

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
            if (body.Ground is { } ground && !player.isBuildRoad && !OnRoad(ground))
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
        WatchWallStall(player, pos);
        var ball = player.modelTransform;
        var outOfSnow = player.isBuildRoad && !player.canMove && ball is not null && ball.localScale.Z < 0.1f && !player.isPlayerFall;
        _stuck = outOfSnow ? _stuck + Time.deltaTime : 0f;
        if (_stuck >= stuckSeconds)
        {
            StartRoutine(Recover(fell: false));
        }
    }

    private Collider? _lastGround;
    private Transform? _lastGroundParent;
    private bool _lastGroundOnRoad;

    /// <summary>
    /// Whether <paramref name="ground"/> is part of a road: worked out again only when the racer
    /// stands on another collider, or that one was hung elsewhere; a racer stands on the same plane
    /// for hundreds of frames.
    /// </summary>
    private bool OnRoad(Collider ground)
    {
        var parent = ground.transform.parent;
        if (!ReferenceEquals(ground, _lastGround) || !ReferenceEquals(parent, _lastGroundParent))
        {
            _lastGround = ground;
            _lastGroundParent = parent;
            _lastGroundOnRoad = ground.GetComponentInParent<RoadControler>() is not null;
        }
        return _lastGroundOnRoad;
    }

    /// <summary>
    /// Running (ground mode, the stick held) but hardly moving for <see cref="wallStallSeconds"/>:
    /// the racer is pushing into a wall or a post. It is set in front of its own lane where it
    /// stands, facing along the course, with its ball as it was.
    /// </summary>
    private void WatchWallStall(PlayerControler player, Vector3 pos)
    {
        var dt = Time.deltaTime;
        var last = _lastPos;
        _lastPos = pos;
        if (player.isBuildRoad || !player.isRunning || !player.isPlaycanMove || player.isPlayerFall || dt <= 0f || player.mybody is not { IsGrounded: true })
        {
            _wallStall = 0f;
            return;
        }
        // Measured only when it counts.
        var moved = new Vector2(pos.X - last.X, pos.Z - last.Z).Length();
        _wallStall = moved < player.Speed * dt * 0.25f ? _wallStall + dt : 0f;
        if (_wallStall < wallStallSeconds)
        {
            return;
        }
        _wallStall = 0f;
        var to = InFrontOfLane(pos);
        if (Spot(to) > carryAnyAfter && CarryAcross(to, "pushed into a wall") is { } across)
        {
            to = across;
        }
        WallNudges++;
        Recoveries++;
        LastRespawn = to;
        PlaceAt(player, to);
        _groundY = to.Y;
    }

    /// <summary>Where the racer stands now, moved sideways onto its own lane and kept inside the plane.</summary>
    private Vector3 InFrontOfLane(Vector3 pos)
    {
        var level = Level;
        var x = level is null ? pos.X : level.transform.position.X + level.playerLaneX;
        var z = pos.Z;
        if (level is not null && PlaneIndexAt(level, pos.Z) is var i and >= 0)
        {
            var (near, far) = ZRange(level.Plane[i]);
            z = Math.Clamp(z, near + NearMargin, MathF.Max(near + NearMargin, far - 1.5f));
        }
        return new Vector3(x, pos.Y, z);
    }

    private LevelManager? Level => LevelManager.instance is { IsDestroyed: false } level && level.Engine == Engine ? level : null;

    private static (float Near, float Far) ZRange(Transform plane)
    {
        var half = plane.lossyScale.Z / 2f;
        return (plane.position.Z - half, plane.position.Z + half);
    }

    private static int PlaneIndexAt(LevelManager level, float z)
    {
        for (var i = 0; i < level.Plane.Count; i++)
        {
            var (near, far) = ZRange(level.Plane[i]);
            if (z >= near - 0.01f && z <= far + 0.01f)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Counts a put-back at <paramref name="at"/>: how many in a row have been on this spot.</summary>
    private int Spot(Vector3 at)
    {
        if (_spotCount > 0 && Vector3.Distance(at, _spot) < SpotRadius)
        {
            _spotCount++;
        }
        else
        {
            _spot = at;
            _spotCount = 1;
        }
        return _spotCount;
    }

    /// <summary>Put-backs in a row on the current spot.</summary>
    public int SpotCount => _spotCount;

    /// <summary>
    /// The racer's way on from the plane under <paramref name="at"/>: in front of its lane on the
    /// next plane, clear of the arrival zones. Logs why, in one line. Null on the last plane.
    /// </summary>
    private Vector3? CarryAcross(Vector3 at, string why)
    {
        var level = Level;
        if (level is null || PlaneIndexAt(level, at.Z) is not (var i and >= 0) || i + 1 >= level.Plane.Count)
        {
            return null;
        }
        var next = level.Plane[i + 1];
        var (near, _) = ZRange(next);
        var top = next.position.Y + next.lossyScale.Y / 2f;
        CarriedAcross++;
        var times = _spotCount;
        _spotCount = 0;
        Log.Info($"Recovery: put back {times} times before the way off plane {i + 1} ({why}); carried across to plane {i + 2}");
        return new Vector3(level.transform.position.X + level.playerLaneX, top, near + NearMargin);
    }

    /// <summary>The player's own ride in the far edge of the plane under <paramref name="at"/>, if it is there and used up.</summary>
    private RideContraption? SpentRideAhead(Vector3 at)
    {
        var level = Level;
        if (level is null || PlaneIndexAt(level, at.Z) is not (var i and >= 0))
        {
            return null;
        }
        var (_, far) = ZRange(level.Plane[i]);
        foreach (var ride in level.gameObject.GetComponentsInChildren<RideContraption>(includeInactive: true))
        {
            if (ride.lane is 0 or RideContraption.AnyLane && MathF.Abs(ride.transform.position.Z - far) < 2f && MathF.Abs(ride.transform.position.X - at.X) < LevelBuilder.LaneWidth && ride.IsSpent)
            {
                return ride;
            }
        }
        return null;
    }

    private void PlaceAt(PlayerControler player, Vector3 to)
    {
        transform.KillTweens();
        transform.position = to;
        transform.rotation = Quaternion.Identity;
        if (player.mybody is { } body)
        {
            body.velocity = Vector3.Zero;
            body.MovePosition(to);
        }
        _lastPos = to;
    }

    /// <summary>Where the racer goes back to: before its road's entry, else inside the plane it last stood on.</summary>
    public Vector3 RespawnPoint()
    {
        if (_road is { IsDestroyed: false } road && road.target is { } start)
        {
            var back = start.forward;
            back.Y = 0f;
            back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
            var distance = MathF.Max(backOff, RegrowDistance(road));
            var to = start.position - back * distance;
            // No farther back than the plane allows: the rest of the road is then paid over more tries.
            if (Level is { } level && PlaneIndexAt(level, start.position.Z - 0.5f) is var i and >= 0)
            {
                var (near, _) = ZRange(level.Plane[i]);
                var least = near + NearMargin;
                if (to.Z < least)
                {
                    to.Z = MathF.Min(least, start.position.Z - backOff);
                }
            }
            return to;
        }
        if (_hasSafe)
        {
            var min = _safeGround.min;
            var max = _safeGround.max;
            var x = ClampInside(_safe.X, min.X, max.X);
            var z = ClampInside(_safe.Z, min.Z, max.Z);
            // Back on the plane in front of its own lane, so straight ahead leads on.
            if (Level is { } level)
            {
                x = ClampInside(level.transform.position.X + level.playerLaneX, min.X, max.X);
            }
            return new Vector3(x, _safe.Y, z);
        }
        return LevelManager.instance?.posSpawnPlayer is { } spawn ? spawn.position : transform.position;
    }

    // The ball's own growth: from its restored size at 0.8 a second up to half size, 0.2 a second after.
    private const float RestoredSize = 0.01f;
    private const float GrowFast = 0.8f;
    private const float GrowSlow = 0.2f;

    /// <summary>Extra reach from a road's start point to the front of its entry zone.</summary>
    private const float EntryReach = 1.3f;

    /// <summary>
    /// How far before the road's start a racer with a fresh ball must set off so that, rolling
    /// straight on, its ball has grown enough for the rest of the road when it steps on.
    /// </summary>
    private float RegrowDistance(InRooad entry)
    {
        if (_player is not { } player || entry.transform.parent?.GetComponentInChildren<RoadControler>() is not { } road)
        {
            return backOff;
        }
        var steps = RoadBudget.StepsToComplete(road);
        if (steps == 0)
        {
            return backOff;
        }
        // A ball above half size pays a tenth a step; the last step it pays from half size or less.
        var size = 0.5f + 0.1f * (steps - 1) + 0.05f;
        var seconds = (0.5f - RestoredSize) / GrowFast + (size - 0.5f) / GrowSlow + 0.3f;
        return seconds * player.Speed + EntryReach;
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
        var count = Spot(to);
        if (count > carryAnyAfter || (count > carryAfter && SpentRideAhead(to) is not null))
        {
            var why = count > carryAnyAfter ? "no headway" : "its ride is gone";
            if (CarryAcross(to, why) is { } across)
            {
                to = across;
            }
        }
        if (ball is not null)
        {
            ball.transform.KillTweens();
        }
        PlaceAt(player, to);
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
