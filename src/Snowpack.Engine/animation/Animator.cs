namespace Snowpack.Platform;

/// <summary>
/// A character's (or camera rig's) animation controller without clips: named bool flags,
/// one-shot triggers and the state played by name. The renderer turns these into a pose;
/// game code only sets and reads them. Names are compared exactly (ordinal).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    // The same flags in the order first set: racers set theirs every frame by the same few
    // interned names, and a scan comparing references first answers without hashing a string.
    private string[] _names = new string[8];
    private bool[] _values = new bool[8];
    private int _count;
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private string _currentState = "";

    /// <summary>Multiplies how fast <see cref="StateTime"/> runs.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Count real time instead of game time (menus that animate while paused).</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>The state last played by name, or "" before any.</summary>
    public string CurrentState => _currentState;

    /// <summary>Seconds (times <see cref="speed"/>) spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Bumped on every state entry, so a renderer sees a state played again after it ended.</summary>
    public int StateEntries { get; private set; }

    public IReadOnlyDictionary<string, bool> Bools => _bools;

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
            _bools[_names[at]] = value;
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
        _bools.Add(name, value);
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
        StateTime = 0f;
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

    protected internal override void Update()
    {
        var dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        StateTime += dt * speed;
    }
}
