namespace Snowpack;

/// <summary>
/// Drives the player's joystick the way a player would: on each plane it runs laps clear of
/// the walls until the ball is big enough for the road ahead, lines up with its lane, walks
/// the road across the gap, and on the last plane heads through the finish gate. It only
/// writes the joystick's override, so the racer obeys the same rules as under a finger.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Snow kept in hand beyond what the road ahead costs.</summary>
    public float sizeMargin = 0.35f;

    /// <summary>How close to a waypoint counts as reached.</summary>
    public float reach = 0.9f;

    /// <summary>The ball can grow no bigger than this (its scale cap).</summary>
    public const float MaxBall = 2.9f;

    private readonly List<Crossing> _crossings = new();

    /// <summary>By plane: the far z of the pig pens on it (the laps keep past it), or NaN.</summary>
    private readonly List<float> _penFar = new();
    private LevelManager? _level;
    private int _lap;
    private int _lapPlane = -1;
    private int _committed = -1;

    public FloatingJoystick? joystick;

    /// <summary>Real seconds the bot looks at the speed offer before taking it.</summary>
    public float offerDelay = 0.5f;

    private float _offerShown;

    /// <summary>Only hold the joystick straight ahead, as a newcomer does (<c>--autoplay forward</c>).</summary>
    public bool forwardOnly;

    /// <summary>Stands at the start with the stick untouched, so an opponent wins (<c>--autoplay idle</c>).</summary>
    public bool idle;

    /// <summary>What the bot is doing, for logs and tests.</summary>
    public string Activity { get; private set; } = "idle";

    private sealed class Crossing
    {
        public required InRooad? Entry { get; init; }

        public required RoadControler? Road { get; init; }

        /// <summary>World x of the lane and z of the near plane's far edge.</summary>
        public required float LaneX { get; init; }

        public required float EdgeZ { get; init; }
    }

    protected override void Update()
    {
        // One look-up of the scene's singletons for the frame's several reads.
        var scene = SceneSingletons.Current;
        var controller = scene.Controller is { IsDestroyed: false } gc && gc.Engine == Engine ? gc : null;
        var stick = joystick ?? controller?.joystick;
        var player = scene.Player is { IsDestroyed: false } p && p.Engine == Engine ? p : null;
        if (stick is null)
        {
            return;
        }
        if (TakeBoostOffer(scene.Screens))
        {
            stick.Override = Vector2.Zero;
            Activity = "boost offer";
            return;
        }
        if (player is null || player.win || !player.isPlaycanMove || controller is { inGame: false } || idle)
        {
            if (player is { isPlayerFall: true })
            {
                // A knock-over took the snow the road was to cost: gather again first.
                _committed = -1;
            }
            stick.Override = Vector2.Zero;
            Activity = "idle";
            return;
        }
        // A ride hides the joystick while it carries the racer: nobody can touch it then.
        if (!stick.gameObject.activeInHierarchy || player.movePath)
        {
            stick.Override = Vector2.Zero;
            Activity = "riding";
            return;
        }
        if (forwardOnly)
        {
            stick.Override = Vector2.UnitY;
            Activity = "holding forward";
            return;
        }
        if (!ReferenceEquals(_level, scene.Level))
        {
            Survey(scene.Level);
        }
        stick.Override = Dodge(player, Decide(player));
    }

    /// <summary>How near a rival with a ball at least as big may come before the bot steers clear.</summary>
    public float dodgeRadius = 4.5f;

    /// <summary>
    /// Steers away from rivals whose balls would knock ours over (they win ties), the way a
    /// player keeps clear of a bigger ball; on a road the stick does not steer, so it does not try.
    /// </summary>
    private Vector2 Dodge(PlayerControler player, Vector2 wanted)
    {
        if (player.isBuildRoad || wanted == Vector2.Zero || _level is not { } level || player.Ball is not { } mine)
        {
            return wanted;
        }
        var me = mine.transform.position;
        var myScale = mine.transform.localScale.X;
        var push = Vector2.Zero;
        foreach (var rival in level.enemys)
        {
            if (rival is null || rival.IsDestroyed || rival.Holder is not { ball: { checkFall: false } ball })
            {
                continue;
            }
            if (ball.Size < myScale)
            {
                continue;
            }
            var p = ball.transform.position;
            var away = new Vector2(me.X - p.X, me.Z - p.Z);
            var d = away.Length();
            if (d < dodgeRadius && d > 1e-4f)
            {
                push += away / d * ((dodgeRadius - d) / dodgeRadius * 2f);
            }
        }
        if (push == Vector2.Zero)
        {
            return wanted;
        }
        var steer = wanted + push;
        return steer.LengthSquared() < 1e-6f ? new Vector2(-wanted.Y, wanted.X) : Vector2.Normalize(steer);
    }

    /// <summary>
    /// The speed offer stops game time; like a player it looks at the offer for a moment (in
    /// real time) and then takes the video. True while the offer is up.
    /// </summary>
    private bool TakeBoostOffer(MangaControler? screens)
    {
        // The offer's own flag first: it is down nearly every frame.
        if (screens is null || screens.popSpeed is not { activeInHierarchy: true } offer || screens.IsDestroyed || screens.Engine != Engine)
        {
            _offerShown = 0f;
            return false;
        }
        _offerShown += Time.unscaledDeltaTime;
        if (_offerShown >= offerDelay && offer.GetComponentInChildren<PopSpeed>() is { } pop)
        {
            _offerShown = 0f;
            foreach (var button in offer.GetComponentsInChildren<Button>())
            {
                if (button.gameObject.name == "btn_X2Speed")
                {
                    button.Click();
                    return true;
                }
            }
            pop.X2SpeedRewareds();
        }
        return true;
    }

    private readonly List<Component> _census = new();
    private readonly List<PigController> _pens = new();
    private readonly List<InRooad> _entries = new();
    private readonly List<RoadControler> _roads = new();

    /// <summary>Finds each gap's road and entry once per level.</summary>
    private void Survey(LevelManager? level)
    {
        _level = level;
        Array.Clear(_spans);
        _crossings.Clear();
        _penFar.Clear();
        _lap = 0;
        _lapPlane = -1;
        // A commitment belongs to the level it was made on.
        _committed = -1;
        if (level is null || level.IsDestroyed)
        {
            return;
        }
        // One walk of the level for the pens, the road entries and the roads, each in level order.
        LevelCensus.Collect(level.gameObject, _census);
        var pens = _pens;
        var entries = _entries;
        var roads = _roads;
        pens.Clear();
        entries.Clear();
        roads.Clear();
        foreach (var c in _census)
        {
            switch (c)
            {
                case PigController pig:
                    pens.Add(pig);
                    break;
                case InRooad entry:
                    entries.Add(entry);
                    break;
                case RoadControler road:
                    roads.Add(road);
                    break;
            }
        }
        _census.Clear();
        for (var i = 0; i < level.Plane.Count; i++)
        {
            var (near, far) = ZRange(level.Plane[i]);
            var penFar = float.NaN;
            foreach (var pig in pens)
            {
                if (pig.targetMove is { } area && area.bounds.center.Z >= near && area.bounds.center.Z <= far)
                {
                    penFar = float.IsNaN(penFar) ? area.bounds.max.Z : MathF.Max(penFar, area.bounds.max.Z);
                }
            }
            _penFar.Add(penFar);
        }
        for (var i = 0; i + 1 < level.Plane.Count; i++)
        {
            var (_, far) = ZRange(level.Plane[i]);
            InRooad? entry = null;
            foreach (var e in entries)
            {
                if (e.target is not null && MathF.Abs(e.target.position.Z - far) < 2f && (entry is null || MathF.Abs(e.target.position.X) < MathF.Abs(entry.target.position.X)))
                {
                    entry = e;
                }
            }
            RoadControler? road = null;
            foreach (var r in roads)
            {
                if (MathF.Abs(r.transform.position.Z - far) < 0.5f && (entry is null || MathF.Abs(r.transform.position.X - entry.target.position.X) < 0.5f))
                {
                    road = r;
                }
            }
            _crossings.Add(new Crossing { Entry = entry, Road = road, LaneX = entry?.target.position.X ?? float.NaN, EdgeZ = far });
        }
        // A crossing with no road of ours (a ride, a plain bridge) leaves through the player's lane,
        // which is the same in every gap: take it from a road, else from the opening in the wall.
        var known = float.NaN;
        foreach (var c in _crossings)
        {
            if (!float.IsNaN(c.LaneX))
            {
                known = c.LaneX;
            }
        }
        for (var i = 0; i < _crossings.Count; i++)
        {
            var c = _crossings[i];
            if (float.IsNaN(c.LaneX))
            {
                _crossings[i] = new Crossing { Entry = null, Road = c.Road, LaneX = float.IsNaN(known) ? OpeningNearCentre(level, i, c.EdgeZ) : known, EdgeZ = c.EdgeZ };
            }
        }
    }

    /// <summary>The middle of the wall opening nearest the plane's centre line along its far edge.</summary>
    private static float OpeningNearCentre(LevelManager level, int planeIndex, float edgeZ)
    {
        var plane = level.Plane[planeIndex];
        var half = plane.lossyScale.X / 2f;
        var cx = plane.position.X;
        var walls = new List<(float From, float To)>();
        foreach (var box in level.gameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (box.isTrigger || !box.CompareTag(PreConsts.TAG_WALL))
            {
                continue;
            }
            var b = box.bounds;
            if (b.min.Z <= edgeZ + 0.05f && b.max.Z >= edgeZ - 0.05f && b.size.X < half * 2f + 0.01f)
            {
                walls.Add((b.min.X, b.max.X));
            }
        }
        walls.Sort();
        var best = cx;
        var bestDistance = float.MaxValue;
        var from = cx - half;
        foreach (var (a, b) in walls)
        {
            if (a - from > 1f)
            {
                var mid = (from + a) / 2f;
                if (MathF.Abs(mid - cx) < bestDistance)
                {
                    bestDistance = MathF.Abs(mid - cx);
                    best = mid;
                }
            }
            from = MathF.Max(from, b);
        }
        if (cx + half - from > 1f && MathF.Abs((from + cx + half) / 2f - cx) < bestDistance)
        {
            best = (from + cx + half) / 2f;
        }
        return best;
    }

    private static (float Near, float Far) ZRange(Transform plane)
    {
        var half = plane.lossyScale.Z / 2f;
        return (plane.position.Z - half, plane.position.Z + half);
    }

    /// <summary>What the bot reads of a plane each frame, worked out again only once the plane has moved.</summary>
    private struct PlaneSpan
    {
        public Transform? Plane;
        public int Version;
        public float Near;
        public float Far;
        public float CentreX;
        public float HalfX;
    }

    private PlaneSpan[] _spans = [];

    private ref PlaneSpan SpanOf(LevelManager level, int index)
    {
        if (_spans.Length < level.Plane.Count)
        {
            Array.Resize(ref _spans, level.Plane.Count);
        }
        ref var span = ref _spans[index];
        var plane = level.Plane[index];
        // A plane's version moves whenever its world placement may have changed since it was read.
        if (!ReferenceEquals(plane, span.Plane) || plane.version != span.Version)
        {
            (span.Near, span.Far) = ZRange(plane);
            span.HalfX = plane.lossyScale.X / 2f;
            span.CentreX = plane.position.X;
            span.Plane = plane;
            span.Version = plane.version;
        }
        return ref span;
    }

    private int PlaneOf(Vector3 p)
    {
        var level = _level!;
        for (var i = 0; i < level.Plane.Count; i++)
        {
            ref var span = ref SpanOf(level, i);
            var (near, far) = (span.Near, span.Far);
            if (p.Z >= near - 0.01f && p.Z <= far + 0.01f)
            {
                return i;
            }
        }
        return -1;
    }

    private Vector2 Decide(PlayerControler player)
    {
        var pos = player.transform.position;
        var recovering = _recovery.Of(player) is { IsRecovering: true };
        if (recovering)
        {
            _committed = -1;
        }
        if (player.isBuildRoad || recovering)
        {
            Activity = player.isBuildRoad ? "road" : "recovering";
            return new Vector2(0f, 1f);
        }
        var level = _level;
        if (level is null)
        {
            return Vector2.Zero;
        }
        var index = PlaneOf(pos);
        if (index < 0)
        {
            // Between planes off a road (a plain bridge): keep going.
            Activity = "crossing";
            return new Vector2(0f, 1f);
        }
        ref var span = ref SpanOf(level, index);
        var ball = player.Ball;
        var scale = ball is null ? 0.5f : ball.transform.localScale.X;
        var inset = 1.3f + MathF.Max(scale, 0.5f) + 0.6f;
        var halfX = span.HalfX;
        var (near, far) = (span.Near, span.Far);
        var cx = span.CentreX;

        if (index >= _crossings.Count)
        {
            Activity = "finish";
            var goal = level.winTarget is { } t ? t.position : new Vector3(cx, pos.Y, far);
            return Toward(pos, new Vector3(Math.Clamp(goal.X, cx - halfX + inset, cx + halfX - inset), pos.Y, goal.Z + 5f));
        }

        var crossing = _crossings[index];
        if (_committed != index)
        {
            _committed = -1;
        }
        // Once it heads for a road it keeps going: the ball may pay a little before the entry.
        if (_committed != index && ball is not null && !Enough(ball, crossing))
        {
            Activity = "gathering";
            // A pig's pen is no place to gather: the laps keep past it, as a player would.
            var lapNear = index < _penFar.Count && !float.IsNaN(_penFar[index]) && _penFar[index] + inset < far - inset - 2f ? _penFar[index] + inset : near + inset;
            return Lap(pos, index, cx - halfX + inset, cx + halfX - inset, lapNear, far - inset);
        }
        Activity = "to road";
        _committed = index;
        var lineUp = new Vector3(crossing.LaneX, pos.Y, MathF.Max(near + 1f, crossing.EdgeZ - 2.2f - scale));
        var aligned = MathF.Abs(pos.X - crossing.LaneX) < 0.25f && pos.Z > lineUp.Z - 2f;
        if (!aligned)
        {
            return Toward(pos, lineUp);
        }
        return Toward(pos, new Vector3(crossing.LaneX, pos.Y, crossing.EdgeZ + 2f));
    }

    private readonly RecoveryLookup _recovery = new();

    /// <summary>Big enough for what is left of the road, or as big as a ball gets.</summary>
    private bool Enough(SnowBall ball, Crossing crossing)
    {
        if (crossing.Road is not { } road || road.IsComplete)
        {
            return true;
        }
        var left = MathF.Max(0f, road.limitOffBox - road.Size_Z);
        // A ball above half size pays 0.1 per 0.4 of road.
        var needed = 0.5f + left / RoadControler.StepLength * 0.1f + sizeMargin;
        return ball.Size >= MathF.Min(needed, MaxBall) || ball.transform.localScale.X > 2.95f;
    }

    /// <summary>Laps of a rectangle inside the plane, corner by corner.</summary>
    private Vector2 Lap(Vector3 pos, int planeIndex, float x0, float x1, float z0, float z1)
    {
        if (x0 > x1)
        {
            x0 = x1 = (x0 + x1) / 2f;
        }
        if (z0 > z1)
        {
            z0 = z1 = (z0 + z1) / 2f;
        }
        Span<Vector3> corners = [new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1)];
        if (_lapPlane != planeIndex)
        {
            _lapPlane = planeIndex;
            // Start at the nearest corner.
            var best = float.MaxValue;
            for (var i = 0; i < 4; i++)
            {
                var d = DistanceXZ(pos, corners[i]);
                if (d < best)
                {
                    best = d;
                    _lap = i;
                }
            }
        }
        var goal = corners[_lap % 4];
        if (DistanceXZ(pos, goal) < reach)
        {
            _lap = (_lap + 1) % 4;
            goal = corners[_lap];
        }
        return Toward(pos, goal);
    }

    private static float DistanceXZ(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Vector2 Toward(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
    }
}
