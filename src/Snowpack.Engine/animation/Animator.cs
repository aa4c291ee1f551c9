namespace Snowpack.Platform;

/// <summary>
/// A character's (or camera rig's) animation controller without clips: named bool flags,
/// one-shot triggers and the state played by name. The renderer turns these into a pose;
/// game code only sets and reads them. Names are compared exactly (ordinal).
/// </summary>
public sealed class Animator : Component
{
    // The flags in the order first set: racers set theirs every frame by the same few interned
    // names, and a scan comparing references first answers without hashing a string.
    private string[] _names = new string[8];
    private bool[] _values = new bool[8];
    private int _count;
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private string _currentState = "";

    /// <summary>Multiplies how fast <see cref="StateTime"/> runs.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            CatchUp();
            _speed = value;
        }
    }

    /// <summary>Count real time instead of game time (menus that animate while paused).</summary>
    public bool useUnscaledTime
    {
        get => _unscaled;
        set
        {
            CatchUp();
            _unscaled = value;
        }
    }

    private float _speed = 1f;
    private bool _unscaled;

    /// <summary>The state last played by name, or "" before any.</summary>
    public string CurrentState => _currentState;

    /// <summary>Seconds (times <see cref="speed"/>) spent in the current state.</summary>
    public float StateTime
    {
        get
        {
            CatchUp();
            return _stateTime;
        }
    }

    // The state's clock runs without a call each frame: a racer's animator is read by its pose,
    // which nothing draws headless, so most frames nobody looks. It adds up, when read, the very
    // sums a step each frame would have made, frame by frame in the same order, as if it stepped
    // at its place in the Update order: _stateTime holds the steps of the frames before
    // _nextStep. The engine has it catch up before the frame length changes, so the frames it
    // adds in one go are all of one length.
    private float _stateTime;
    private int _nextStep;
    private bool _running;

    /// <summary>Where this animator sits in the engine's list of running clocks (-1: not there).</summary>
    internal int ClockSlot { get; set; } = -1;

    internal void CatchUp()
    {
        if (!_running)
        {
            return;
        }
        var engine = Engine;
        var due = engine.FirstUpdateDue(Order);
        var frames = due - _nextStep;
        if (frames <= 0)
        {
            return;
        }
        var time = engine.Time;
        var step = (_unscaled ? time.unscaledDeltaTime : time.FrameDelta) * _speed;
        var t = _stateTime;
        for (var i = 0; i < frames; i++)
        {
            t += step;
        }
        _stateTime = t;
        _nextStep = due;
    }

    private void StartClock()
    {
        if (_running)
        {
            return;
        }
        _running = true;
        _nextStep = Engine.FirstUpdateDue(Order);
        Engine.AddClock(this);
    }

    private void StopClock()
    {
        if (!_running)
        {
            return;
        }
        CatchUp();
        _running = false;
        Engine.RemoveClock(this);
    }

    // The clock runs exactly while a per-frame step would: started, enabled and active.
    protected internal override void Start() => StartClock();

    protected internal override void OnEnable()
    {
        if (State == LifeState.Started)
        {
            StartClock();
        }
    }

    protected internal override void OnDisable() => StopClock();

    /// <summary>Bumped on every state entry, so a renderer sees a state played again after it ended.</summary>
    public int StateEntries { get; private set; }

    /// <summary>Every flag set so far and its value, in the order first set: made when read, for tests and tools.</summary>
    public IReadOnlyDictionary<string, bool> Bools
    {
        get
        {
            var bools = new Dictionary<string, bool>(_count, StringComparer.Ordinal);
            for (var i = 0; i < _count; i++)
            {
                bools.Add(_names[i], _values[i]);
            }
            return bools;
        }
    }

    /// <summary>Bumped whenever a flag changes value or a state is entered, so a reader can keep what it worked out from them until then.</summary>
    public int Version { get; private set; }

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var at = IndexOf(name);
        if (at < 0)
        {
            Add(name, value);
            Version++;
            return;
        }
        if (_values[at] != value)
        {
            _values[at] = value;
            Version++;
        }
    }

    /// <summary>A flag never set reads false.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var at = IndexOf(name);
        return at >= 0 && _values[at];
    }

    private int IndexOf(string name)
    {
        var names = _names;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(names[i], name))
            {
                return i;
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void Add(string name, bool value)
    {
        if (_count == _names.Length)
        {
            Array.Resize(ref _names, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _names[_count] = name;
        _values[_count] = value;
        _count++;
    }

    /// <summary>
    /// Enters <paramref name="stateName"/> at its start. Playing the state already current
    /// keeps its time, unless <paramref name="restart"/> is set.
    /// </summary>
    public void Play(string stateName, bool restart = false)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!restart && string.Equals(stateName, _currentState, StringComparison.Ordinal))
        {
            return;
        }
        _currentState = stateName;
        // Steps due before now are dropped with the old state's time; this frame's step is
        // still to come if the Update loop has not passed this animator's place.
        _stateTime = 0f;
        if (_running)
        {
            _nextStep = Engine.FirstUpdateDue(Order);
        }
        StateEntries++;
        Version++;
    }

    /// <summary>Sets a trigger; it stays set until consumed or reset.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>True once per <see cref="SetTrigger"/>: reading clears it (the renderer's side).</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
