namespace Snowpack;

/// <summary>
/// Starts the analytics SDK family and the social SDK when it wakes. While one of the social
/// SDK's own screens covers the game, the game is paused (time scale 0) and then resumed by the
/// same rule as a lost window focus: the time scale in force before the cover comes back, so a
/// pause the game made itself is never lifted by it.
/// </summary>
public sealed class InitServices : Component
{
    private ISocialSdk? _social;
    private FocusPause? _cover;
    private bool _gameShown = true;

    public static InitServices CreateObject(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("InitServices");
        obj.PersistAcrossScenes = true;
        return obj.AddComponent<InitServices>();
    }

    /// <summary>True while a social SDK screen covers the game and holds it paused.</summary>
    public bool IsCovered => _cover is { IsPaused: true };

    protected override void Awake()
    {
        var main = MainThread.Of(Engine);
        if (Engine.Services.Get<IAnalyticsApp>() is { } analytics)
        {
            // The check may end on another thread: its answer is handled in the frame loop,
            // where the log may be written.
            analytics.CheckDependenciesAsync().ContinueOnMainThread(main, task =>
            {
                analytics.SetCollectionEnabled(true);
                var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.Other;
                if (status != DependencyStatus.Available)
                {
                    Log.Error("Could not resolve all analytics dependencies: " + status);
                }
            });
        }

        _cover = new FocusPause(Engine, tellsComponents: false);
        _social = Engine.Services.Get<ISocialSdk>();
        if (_social is null)
        {
            return;
        }
        if (_social.IsInitialized)
        {
            _social.RecordActivation();
        }
        else
        {
            _social.Init(InitCallback, OnVisibilityChanged);
        }
    }

    protected override void Update()
    {
        // Every frame while covered, so a time scale the game sets meanwhile is the one to return to.
        if (_cover is { IsPaused: true } cover)
        {
            cover.Update(_gameShown);
        }
    }

    public void InitCallback()
    {
        if (_social is { IsInitialized: true } social)
        {
            social.RecordActivation();
        }
        else
        {
            Log.Info("Failed to initialize the social SDK");
        }
    }

    /// <summary>The social SDK's visibility callback: false while its screens cover the game.</summary>
    public void OnVisibilityChanged(bool isGameShown)
    {
        if (IsDestroyed)
        {
            return;
        }
        _gameShown = isGameShown;
        _cover?.Update(isGameShown);
    }
}
