namespace Snowpack;

/// <summary>
/// Teaches the game's one rule without a page to read. On level 1 a bobbing arrow with
/// <see cref="HintText"/> stays up from the start of the run until the ball is big enough to pay
/// for the first road (then it is gone for the run); on any road that is not finished yet a small
/// gauge shows how much of what is left the ball can still pay for, green once it is enough.
/// Lives on the in-game display, so it runs only during a run.
/// </summary>
public sealed class FirstRaceCoach : Component
{
    public const string HintText = "Roll to grow your snowball, it pays for the road";

    /// <summary>Shown on any level while the racer is on a road its ball cannot pay for, and a moment after.</summary>
    public const string ShortText = "Not enough snow! Roll around to grow your ball";

    /// <summary>Seconds the short-of-snow line stays up after the racer has left the road.</summary>
    public const float ShortLingerSeconds = 3f;

    public static readonly Vector4 GaugeShort = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Vector4 GaugeEnough = new(0.35f, 0.85f, 0.4f, 1f);

    /// <summary>The hint's card: arrow and words.</summary>
    public SceneObject hint = null!;

    /// <summary>The arrow inside the hint, bobbed up and down.</summary>
    public RectTransform? hintArrow;

    public SceneObject gauge = null!;

    /// <summary>The short-of-snow line under the gauge.</summary>
    public SceneObject? shortNote;

    private double _shortUntil = double.NegativeInfinity;

    // The road the short-of-snow line speaks of.
    private RoadControler? _shortRoad;

    /// <summary>The short-of-snow line is up.</summary>
    public bool ShowingShort => shortNote is { activeSelf: true };

    /// <summary>The gauge's fill, left to right: the share of the road left that the ball pays for.</summary>
    public Image gaugeFill = null!;

    /// <summary>How far the arrow bobs, in reference units, and how often, per second.</summary>
    public float bobHeight = 24f;

    public float bobRate = 1.6f;

    private PlayerControler? _player;
    private bool _hintDone;
    private Vector2 _arrowHome;
    private readonly List<RoadControler> _roads = new();
    private LevelManager? _level;
    private readonly Dictionary<InRooad, RoadControler> _roadOfEntry = new();
    private readonly List<Component> _census = new();

    /// <summary>The road the gauge speaks of, or null while the racer is on no unfinished road.</summary>
    public RoadControler? GaugeRoad { get; private set; }

    protected override void Awake()
    {
        if (hintArrow is not null)
        {
            _arrowHome = hintArrow.anchoredPosition;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var scene = SceneSingletons.Current;
        var player = scene.Controller?.playerControler is { IsDestroyed: false } p ? p : null;
        if (!ReferenceEquals(player, _player))
        {
            // A new racer is a new run: the hint may teach again.
            _player = player;
            _hintDone = false;
        }
        var ball = player?.Ball;
        if (!ReferenceEquals(_level, scene.Level))
        {
            Survey(scene.Level);
        }
        var racing = player is { win: false } && ball is not null && scene.Controller is { inGame: true };

        var first = _roads.Count > 0 ? _roads[0] : null;
        if (!_hintDone && racing && (first is null || RoadBudget.Steps(ball!) >= RoadBudget.StepsToComplete(first) || player!.isBuildRoad))
        {
            _hintDone = true;
        }
        var showHint = racing && !_hintDone && Prefs.Of(Engine).LEVEL == 0;
        SetActive(hint, showHint);
        if (showHint && hintArrow is not null)
        {
            var bob = MathF.Sin(Time.realtimeSinceStartup * bobRate * 2f * MathF.PI) * bobHeight;
            hintArrow.anchoredPosition = _arrowHome + new Vector2(0f, bob);
        }

        GaugeRoad = racing && player!.isBuildRoad ? RoadUnder(player) : null;
        SetActive(gauge, GaugeRoad is not null);
        if (GaugeRoad is { } road && gaugeFill is not null)
        {
            var share = RoadBudget.Share(ball!, road);
            gaugeFill.fillAmount = share;
            gaugeFill.color = share >= 1f ? GaugeEnough : GaugeShort;
        }
        // Stepping onto a road the ball cannot pay for says so, on every level; the line stays a
        // moment after, so a racer put back before the road still reads why.
        if (GaugeRoad is { } shortRoad && RoadBudget.Share(ball!, shortRoad) < 1f)
        {
            _shortUntil = Time.timeAsDouble + ShortLingerSeconds;
            _shortRoad = shortRoad;
        }
        else if (_shortRoad is { IsComplete: true })
        {
            // The road got built after all: there is nothing left to be short of.
            _shortUntil = double.NegativeInfinity;
            _shortRoad = null;
        }
        SetActive(shortNote, racing && Time.timeAsDouble < _shortUntil);
    }

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (obj is not null && obj.activeSelf != on)
        {
            obj.SetActive(on);
        }
    }

    /// <summary>The level's player roads in course order.</summary>
    private void Survey(LevelManager? level)
    {
        _level = level;
        _roads.Clear();
        _roadOfEntry.Clear();
        if (level is null || level.IsDestroyed)
        {
            return;
        }
        LevelCensus.Collect(level.gameObject, _census);
        var entries = _entries;
        foreach (var c in _census)
        {
            if (c is RoadControler road)
            {
                _roads.Add(road);
            }
            else if (c is InRooad entry)
            {
                entries.Add(entry);
            }
        }
        _census.Clear();
        _roads.Sort(static (a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
        // Each road's entry zone is built beside it in its lane; paired here, once per level,
        // so the frame's lookup allocates nothing. The census lists a lane's entries in the
        // order a walk of the lane gives them, so a later road's pairing wins as before.
        _roadOfEntry.Clear();
        foreach (var road in _roads)
        {
            if (road.transform.parent is { } lane)
            {
                foreach (var entry in entries)
                {
                    if (entry.transform.IsChildOf(lane))
                    {
                        _roadOfEntry[entry] = road;
                    }
                }
            }
        }
        entries.Clear();
    }

    private readonly List<InRooad> _entries = new();

    private readonly RecoveryLookup _recovery = new();

    /// <summary>
    /// The unfinished road the racer stepped onto through its entry zone. Rides that also put the
    /// racer in road mode (a railway car) come through no entry, so they show no gauge.
    /// </summary>
    private RoadControler? RoadUnder(PlayerControler player)
    {
        RoadControler? under = null;
        if (_recovery.Of(player)?.CurrentRoad is { IsDestroyed: false } entry)
        {
            _roadOfEntry.TryGetValue(entry, out under);
        }
        return under is { IsComplete: false } ? under : null;
    }
}
