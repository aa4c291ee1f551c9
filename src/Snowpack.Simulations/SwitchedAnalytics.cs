namespace Snowpack.Platform;

/// <summary>
/// Analytics behind the collection switch: events reach <see cref="Inner"/> only while collection
/// is on. On by default, as the SDK is; the dependency check answers a little later in the frame
/// loop with the status it was told to give.
/// </summary>
public sealed class SwitchedAnalytics : IAnalytics, IAnalyticsApp, ISimulatedService
{
    /// <summary>From the dependency check to its answer, in unscaled seconds.</summary>
    public const float CheckSeconds = 0.2f;

    private readonly DependencyStatus _status;
    private TaskCompletionSource<DependencyStatus>? _check;
    private float _checkLeft;

    public SwitchedAnalytics(IAnalytics inner, DependencyStatus status = DependencyStatus.Available)
    {
        ArgumentNullException.ThrowIfNull(inner);
        Inner = inner;
        _status = status;
    }

    public IAnalytics Inner { get; }

    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Events dropped because collection was off.</summary>
    public int Dropped { get; private set; }

    /// <summary>Wraps the analytics installed in <paramref name="engine"/>, with a persistent object that answers the check.</summary>
    public static SwitchedAnalytics Install(Engine engine, DependencyStatus status = DependencyStatus.Available)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var inner = engine.Services.Get<IAnalytics>() ?? new RecordingAnalytics();
        var switched = new SwitchedAnalytics(inner is SwitchedAnalytics s ? s.Inner : inner, status);
        engine.Services.Set<IAnalytics>(switched);
        engine.Services.Set<IAnalyticsApp>(switched);
        engine.Services.Set(switched);
        SimulationClock.Attach(engine, "AnalyticsApp", switched);
        return switched;
    }

    /// <summary>A status by name (any case), such as "available" or "missing".</summary>
    /// <exception cref="ArgumentException">Text that names no status.</exception>
    public static DependencyStatus ParseStatus(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var name = text.Trim();
        // Names only: a number would parse to a status that is not one.
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<DependencyStatus>(name, ignoreCase: true, out var status))
        {
            return status;
        }
        throw new ArgumentException($"Unknown analytics dependency status '{text}': use one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}.", nameof(text));
    }

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        if (_check is null)
        {
            _check = new TaskCompletionSource<DependencyStatus>();
            _checkLeft = CheckSeconds;
        }
        return _check.Task;
    }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void Advance(float seconds)
    {
        if (_check is { Task.IsCompleted: false } check && (_checkLeft -= seconds) <= 0f)
        {
            check.SetResult(_status);
        }
    }

    public void LogEvent(string name)
    {
        if (Collect())
        {
            Inner.LogEvent(name);
        }
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (Collect())
        {
            Inner.LogEvent(name, parameters);
        }
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (Collect())
        {
            Inner.LogEvent(name, parameters);
        }
    }

    private bool Collect()
    {
        if (!CollectionEnabled)
        {
            Dropped++;
        }
        return CollectionEnabled;
    }
}
