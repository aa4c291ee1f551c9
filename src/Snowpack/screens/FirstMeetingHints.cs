namespace Snowpack;

/// <summary>What a first-meeting hint teaches.</summary>
public enum HintKind
{
    Road,
    Sling,
    Railway,
    Bridge,
    Pig,
    Boost,
}

/// <summary>
/// Teaches each new thing of the course once: the first time the player comes up to a road gap,
/// a sling, a railway, a long bridge, a pig pen or a boost box in its own lane, one short line
/// with a bobbing arrow says what to do, drawn as the level-1 hint is. It goes as soon as the
/// player uses the thing (steps onto the road, boards the ride, walks into the pen, rolls into
/// the box) and is stored as learnt when the run ends, so it never shows again; walked away from
/// unused, it hides and waits for the next meeting. Lives on the in-game display, so it runs only during a run.
/// </summary>
public sealed class FirstMeetingHints : Component
{
    /// <summary>How far ahead of the player a thing is met, in world units.</summary>
    public const float MeetDistance = 7f;

    /// <summary>How far into a pig pen the player has walked once it has met the pigs.</summary>
    public const float PenDepth = 1.5f;

    private static readonly string[] Texts =
    [
        "Walk onto the road: your ball builds it",
        "Step onto the sling, it lifts you up",
        "Hop into the car to ride across",
        "Walk onto the bridge to cross",
        "Pigs knock balls over: steer round them",
        "Roll into the box for double speed",
    ];

    private static readonly string[] Keys = ["Hint_Road", "Hint_Sling", "Hint_Railway", "Hint_Bridge", "Hint_Pig", "Hint_Boost"];

    /// <summary>The store key that records the hint of <paramref name="kind"/> as learnt (1).</summary>
    public static string KeyOf(HintKind kind) => Keys[(int)kind];

    public static string TextOf(HintKind kind) => Texts[(int)kind];

    /// <summary>The hint's card: arrow and words.</summary>
    public SceneObject hint = null!;

    public Text hintText = null!;

    /// <summary>The arrow inside the hint, bobbed up and down.</summary>
    public RectTransform? hintArrow;

    /// <summary>The level-1 coach: while its own hint is up, this one waits.</summary>
    public FirstRaceCoach? coach;

    public float bobHeight = 24f;

    public float bobRate = 1.6f;

    private readonly struct Site(HintKind kind, Bounds zone, Component thing)
    {
        public HintKind Kind { get; } = kind;

        public Bounds Zone { get; } = zone;

        public Component Thing { get; } = thing;
    }

    private readonly List<Site> _sites = new(32);
    private readonly bool[] _learnt = new bool[Keys.Length];
    private LevelManager? _level;
    private bool _unsaved;
    private Vector2 _arrowHome;

    /// <summary>Whether the hint of <paramref name="kind"/> has been used up (stored when the run ends).</summary>
    public bool IsLearnt(HintKind kind) => _learnt[(int)kind];

    /// <summary>The hint on screen, or null.</summary>
    public HintKind? Showing { get; private set; }

    protected override void Awake()
    {
        if (hintArrow is not null)
        {
            _arrowHome = hintArrow.anchoredPosition;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        Show(null);
        Save();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>
    /// Stores what was learnt once the run is over: writing it mid-race would flush the store
    /// file in a racing frame, and a hint lost to a quit mid-race only shows once more.
    /// </summary>
    private void Save()
    {
        if (!_unsaved)
        {
            return;
        }
        _unsaved = false;
        var store = Prefs.Of(Engine).Store;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (_learnt[i])
            {
                store.SetInt(Keys[i], 1);
            }
        }
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var scene = SceneSingletons.Current;
        if (!ReferenceEquals(_level, scene.Level))
        {
            Survey(scene.Level);
        }
        if (_open == 0 && Showing is null && !_unsaved)
        {
            // Everything on this course is learnt and saved: racing or not, nothing can show.
            Show(null);
            return;
        }
        var player = scene.Controller?.playerControler is { IsDestroyed: false } p ? p : null;
        var racing = player is { win: false } && scene.Controller is { inGame: true } && _sites.Count > 0;
        if (!racing)
        {
            Show(null);
            Save();
            return;
        }
        if (Showing is null && _open == 0)
        {
            // Everything on this course is learnt: nothing can show.
            Show(null);
            return;
        }
        var at = player!.transform.position;
        if (Showing is { } shown && Used(shown, player, at))
        {
            _learnt[(int)shown] = true;
            _unsaved = true;
            CountOpen();
            Show(null);
        }
        var offer = scene.Screens?.popSpeed is { activeSelf: true };
        var waiting = offer || coach?.hint is { activeSelf: true };
        Show(waiting ? null : Nearest(at));
        if (Showing is not null && hintArrow is not null)
        {
            var bob = MathF.Sin(Time.realtimeSinceStartup * bobRate * 2f * MathF.PI) * bobHeight;
            hintArrow.anchoredPosition = _arrowHome + new Vector2(0f, bob);
        }
    }

    /// <summary>The nearest thing ahead in the player's lane whose hint is not learnt yet.</summary>
    private HintKind? Nearest(Vector3 at)
    {
        HintKind? best = null;
        var bestAhead = float.MaxValue;
        foreach (var site in _sites)
        {
            if (_learnt[(int)site.Kind] || !InLane(site.Zone, at) || !site.Thing.gameObject.activeInHierarchy)
            {
                continue;
            }
            var ahead = site.Zone.min.Z - at.Z;
            var inside = site.Kind == HintKind.Pig && at.Z <= site.Zone.max.Z;
            if ((ahead >= 0f && ahead <= MeetDistance) || (inside && ahead > -PenDepth))
            {
                if (ahead < bestAhead)
                {
                    bestAhead = ahead;
                    best = site.Kind;
                }
            }
        }
        return best;
    }

    private bool Used(HintKind kind, PlayerControler player, Vector3 at)
    {
        switch (kind)
        {
            case HintKind.Road when player.isBuildRoad:
                return true;
            // Every ride takes the joystick away while it carries the racer.
            case HintKind.Sling or HintKind.Railway or HintKind.Bridge when player.movePath || player.transform.parent is not null
                || player._joystick is { gameObject.activeSelf: false }:
                return true;
            case HintKind.Boost when MangaControler.ins?.popSpeed is { activeSelf: true }:
                return true;
        }
        foreach (var site in _sites)
        {
            if (site.Kind != kind || !InLane(site.Zone, at))
            {
                continue;
            }
            var into = kind == HintKind.Pig ? PenDepth : 0f;
            if (at.Z >= site.Zone.min.Z + into && at.Z <= site.Zone.max.Z + 1f)
            {
                return true;
            }
            // A spent boost box is gone from the course: the player rolled into it.
            if (kind == HintKind.Boost && !site.Thing.gameObject.activeInHierarchy && at.Z >= site.Zone.min.Z - 2f)
            {
                return true;
            }
        }
        return false;
    }

    private static bool InLane(Bounds zone, Vector3 at) => at.X >= zone.min.X - 0.5f && at.X <= zone.max.X + 0.5f;

    private void Show(HintKind? kind)
    {
        if (Showing == kind && (hint is null || hint.activeSelf == kind.HasValue))
        {
            return;
        }
        Showing = kind;
        if (kind is { } k && hintText is not null)
        {
            hintText.text = TextOf(k);
        }
        if (hint is not null && hint.activeSelf != kind.HasValue)
        {
            hint.SetActive(kind.HasValue);
        }
    }

    /// <summary>Where the level's roads, rides, pens and boxes are, once per level, and which hints are learnt.</summary>
    private void Survey(LevelManager? level)
    {
        _level = level;
        _sites.Clear();
        Save();
        var store = Prefs.Of(Engine).Store;
        for (var i = 0; i < Keys.Length; i++)
        {
            _learnt[i] = store.GetInt(Keys[i]) == 1;
        }
        _open = 0;
        if (level is null || level.IsDestroyed)
        {
            return;
        }
        // One walk of the level, and one pass over it that sorts each thing into its kind's
        // bucket; the sites still go in kind by kind, each kind in level order.
        var all = _census;
        LevelCensus.Collect(level.gameObject, all);
        var buckets = _buckets;
        foreach (var c in all)
        {
            // Exact type tests (every kind is sealed): the census holds hundreds of components.
            var type = c.GetType();
            var bucket = type == typeof(InRooad) ? 0
                : type == typeof(Slings) ? 1
                : type == typeof(Railway) ? 2
                : type == typeof(Brige_Long_Charac) ? 3
                : type == typeof(PigController) ? 4
                : type == typeof(BoxShowPopSpeed) ? 5
                : type == typeof(BoxRewardsSpeed) ? 6
                : -1;
            if (bucket >= 0)
            {
                buckets[bucket].Add(c);
            }
        }
        all.Clear();
        AddEach(buckets[0], HintKind.Road);
        AddEach(buckets[1], HintKind.Sling);
        AddEach(buckets[2], HintKind.Railway);
        AddEach(buckets[3], HintKind.Bridge);
        foreach (var c in buckets[4])
        {
            if (c is PigController { targetMove: { } pen } pig)
            {
                _sites.Add(new Site(HintKind.Pig, pen.bounds, pig));
            }
        }
        AddEach(buckets[5], HintKind.Boost);
        AddEach(buckets[6], HintKind.Boost);
        foreach (var bucket in buckets)
        {
            bucket.Clear();
        }
        CountOpen();
    }

    // By kind, in the order the sites go in: roads, slings, railways, bridges, pigs, the two boost boxes.
    private readonly List<Component>[] _buckets = [new(), new(), new(), new(), new(), new(), new()];

    private readonly List<Component> _census = new();

    /// <summary>Sites whose hint is still to learn: with none, no hint can show this level.</summary>
    private int _open;

    private void CountOpen()
    {
        _open = 0;
        foreach (var site in _sites)
        {
            if (!_learnt[(int)site.Kind])
            {
                _open++;
            }
        }
    }

    private void AddEach(List<Component> things, HintKind kind)
    {
        foreach (var thing in things)
        {
            Add(kind, thing);
        }
    }

    private void Add(HintKind kind, Component thing)
    {
        if (thing.GetComponent<BoxCollider>() is { } zone)
        {
            _sites.Add(new Site(kind, zone.bounds, thing));
        }
    }
}
