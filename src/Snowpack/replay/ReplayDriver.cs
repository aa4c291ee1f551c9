using System.Globalization;

namespace Snowpack;

/// <summary>
/// Plays a <see cref="RaceRecording"/> back through the game's own frame loop: it rebuilds the
/// race's level at the same point of a frame as the race's own build came, from the same random
/// state, physics remainder and clock, then hands the game each recorded frame's time, keys, pad
/// buttons and joystick direction and presses the recorded buttons at the point of the frame they
/// were pressed. What the player's devices do meanwhile is ignored. At the end it writes the
/// race's result line; headless, the game then exits.
/// </summary>
public sealed class ReplayDriver : Component, IRaceObserver, IFrameHook
{
    private enum Stage
    {
        Waiting,
        BuildInUpdate,
        Built,
        Playing,
        Done,
    }

    private RaceRecording _recording = null!;
    private Stage _stage;
    private int _frame = -1;
    private int _nextClick;
    private int _nextCheckpoint;
    private bool _buildRandomDue;
    private bool _buildInInput;
    private bool _startByCode;
    private double _startTime = -1;
    private double _seconds = -1;
    private bool _won;

    public TextWriter? output;

    /// <summary>Ask the host to exit once the recording has played (headless).</summary>
    public bool exitWhenDone;

    /// <summary>The result line, once the replayed race ended.</summary>
    public string? ResultLine { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Done => _stage == Stage.Done;

    /// <summary>Game seconds since the replayed race started, or null before it did.</summary>
    public double? RaceTime => _startTime >= 0 ? Time.timeAsDouble - _startTime : null;

    /// <summary>The replayed race's time, once it ended.</summary>
    public double? RaceSeconds => _seconds >= 0 ? _seconds : null;

    /// <summary>The recorded frame playing now, or -1 before the first.</summary>
    public int Frame => _frame;

    /// <summary>
    /// Hands <paramref name="engine"/> (the game built, no race yet) to <paramref name="recording"/>.
    /// </summary>
    /// <exception cref="ReplayException">The recording's level is not in this content, or its content has changed since.</exception>
    public static ReplayDriver Attach(Engine engine, RaceRecording recording, TextWriter? output, bool exitWhenDone)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(recording);
        var maps = engine.Services.Get<GameContent>()?.Maps ?? throw new InvalidOperationException("The game is not built: attach a replay after Bootstrap.Install.");
        var hash = RaceRecorder.ContentHashOf(maps, recording.Level);
        if (hash != recording.ContentHash)
        {
            throw new ReplayException(string.Create(CultureInfo.InvariantCulture, $"level {recording.Level + 1}'s content has changed since the race was recorded (content hash {hash:x16}, recorded {recording.ContentHash:x16})"));
        }
        var obj = engine.CreateObject("ReplayDriver");
        obj.PersistAcrossScenes = true;
        var driver = obj.AddComponent(new ReplayDriver { output = output, exitWhenDone = exitWhenDone });
        driver._recording = recording;
        driver._startByCode = recording.StartFrame >= 0 && !recording.Clicks.Any(static c => c.StartsRace);
        engine.Services.Set<IRaceObserver>(driver);
        engine.FrameHook = driver;
        engine.FrameEnded += driver.FrameEnded;
        return driver;
    }

    protected override void OnDestroy()
    {
        if (Engine.FrameHook == this)
        {
            Engine.FrameHook = null;
        }
        Engine.FrameEnded -= FrameEnded;
    }

    public float BeforeFrame(Engine engine, float delta)
    {
        switch (_stage)
        {
            case Stage.Waiting:
                if (Controller() is not { } gc)
                {
                    return delta;
                }
                if (_recording.BuildPhase == FramePhase.Starts)
                {
                    // The race's level was the game scene's first: so is the replay's, this frame.
                    if (gc.levelManager is not null)
                    {
                        Fail("the game had built its level before the replay could take over");
                        return delta;
                    }
                    _buildRandomDue = true;
                    return BeginPlaying(engine);
                }
                if (gc.levelManager is null || MangaControler.ins is not { } screens || !screens.PaneHome.activeInHierarchy)
                {
                    return delta;
                }
                if (_recording.BuildPhase == FramePhase.Input)
                {
                    // Built where a tap's press is made, after the frame's clock moved.
                    _buildInInput = true;
                    return BeginPlaying(engine);
                }
                _stage = Stage.BuildInUpdate;
                return delta;
            case Stage.Built:
                engine.Random.State = _recording.FirstFrameRandom;
                return BeginPlaying(engine);
            case Stage.Playing:
                if (_frame + 1 >= _recording.Frames.Length)
                {
                    End();
                    return delta;
                }
                _frame++;
                return Apply(engine);
            default:
                return delta;
        }
    }

    private float BeginPlaying(Engine engine)
    {
        _stage = Stage.Playing;
        _frame = 0;
        engine.PhysicsAccumulator = _recording.Accumulator;
        engine.Time.Clock = _recording.Clock;
        return Apply(engine);
    }

    private float Apply(Engine engine)
    {
        var f = _recording.Frames[_frame];
        engine.Input.SetRecorded(f.Keys, f.PadButtons);
        engine.Time.timeScale = f.TimeScale;
        if (Controller() is { joystick: { } stick })
        {
            stick.Override = f.Stick;
        }
        return f.Delta;
    }

    public void InputPhase(Engine engine)
    {
        if (_buildInInput && Controller() is { } gc)
        {
            _buildInInput = false;
            engine.Random.State = _recording.BuildRandom;
            gc.CreateMap();
        }
        if (_stage == Stage.Playing)
        {
            Press(ClickOrigin.Pointer);
        }
    }

    public void LevelBuilding()
    {
        if (_buildRandomDue)
        {
            _buildRandomDue = false;
            Engine.Random.State = _recording.BuildRandom;
        }
    }

    public void RaceStarted()
    {
        if (_stage == Stage.Playing)
        {
            _startTime = Time.timeAsDouble;
        }
    }

    protected override void Update()
    {
        if (_stage == Stage.BuildInUpdate && Controller() is { } gc)
        {
            Engine.Random.State = _recording.BuildRandom;
            gc.CreateMap();
            _stage = Stage.Built;
            return;
        }
        if (_stage != Stage.Playing)
        {
            return;
        }
        Press(ClickOrigin.Code);
        if (_startByCode && _frame == _recording.StartFrame && Controller() is { inGame: false } controller)
        {
            controller.PlayGame();
        }
        if (_startTime >= 0 && _seconds < 0 && GameManager.ins is { activeGame: false } && Controller() is { inGame: false })
        {
            _seconds = Time.timeAsDouble - _startTime;
            _won = PlayerControler.ins is { win: true };
            // The replay's store is a scratch copy of the race's, so the win panel says what it said then.
            var outcome = Engine.Services.Get<RaceOutcome>() ?? new RaceOutcome();
            Engine.Services.Set(outcome);
            outcome.Finished(Engine, Controller()?.Template ?? -1, _won, _seconds);
        }
    }

    /// <summary>This frame's recorded presses made at <paramref name="origin"/>'s point of the frame; the home screen's own, before the race, are left out.</summary>
    private void Press(ClickOrigin origin)
    {
        var clicks = _recording.Clicks;
        for (var i = _nextClick; i < clicks.Length && clicks[i].Frame <= _frame; i++)
        {
            var click = clicks[i];
            if (click.Frame < _frame || click.Origin != origin)
            {
                continue;
            }
            if (click.Frame < _recording.StartFrame || (click.Frame == _recording.StartFrame && !click.StartsRace && _recording.StartFrame >= 0))
            {
                continue;
            }
            if (Find(click.Path) is { } button)
            {
                button.Click();
            }
            else
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Replay: no button {click.Path} to press at frame {click.Frame}"));
            }
        }
        while (_nextClick < clicks.Length && clicks[_nextClick].Frame < _frame)
        {
            _nextClick++;
        }
    }

    private Button? Find(string path)
    {
        var names = path.Split('/');
        Button? found = null;
        foreach (var root in Engine.Roots)
        {
            if (root.name == names[0] && Walk(root, names, 1, ref found))
            {
                break;
            }
        }
        return found;
    }

    private static bool Walk(SceneObject obj, string[] names, int depth, ref Button? found)
    {
        if (depth == names.Length)
        {
            if (obj.GetComponent<Button>() is { } button && (found is null || button.isActiveAndEnabled))
            {
                found = button;
                return button.isActiveAndEnabled;
            }
            return false;
        }
        foreach (var child in obj.transform.children)
        {
            if (child.gameObject.name == names[depth] && Walk(child.gameObject, names, depth + 1, ref found))
            {
                return true;
            }
        }
        return false;
    }

    private void FrameEnded()
    {
        if (_stage != Stage.Playing)
        {
            return;
        }
        var checkpoints = _recording.Checkpoints;
        while (_nextCheckpoint < checkpoints.Length && checkpoints[_nextCheckpoint].Frame <= _frame)
        {
            if (checkpoints[_nextCheckpoint].Frame == _frame)
            {
                Engine.Random.State = checkpoints[_nextCheckpoint].State;
            }
            _nextCheckpoint++;
        }
        if (_frame + 1 >= _recording.Frames.Length)
        {
            End();
        }
    }

    private void End()
    {
        if (_stage == Stage.Done)
        {
            return;
        }
        _stage = Stage.Done;
        if (Controller() is { joystick: { } stick })
        {
            stick.Override = null;
        }
        if (_seconds < 0)
        {
            Fail("its race did not end when its recording did");
            return;
        }
        ResultLine = string.Create(CultureInfo.InvariantCulture,
            $"race {_recording.RaceNumber}: level {_recording.Level + 1} {(_won ? "won" : "lost")} in {_seconds:F1} s");
        output?.WriteLine(ResultLine);
        output?.Flush();
        if (exitWhenDone)
        {
            Engine.Services.Get<HostControl>()?.RequestExit(0);
        }
    }

    private void Fail(string why)
    {
        _stage = Stage.Done;
        ResultLine = "error: the replay does not play back here: " + why;
        Log.Error(ResultLine);
        output?.WriteLine(ResultLine);
        output?.Flush();
        if (exitWhenDone)
        {
            Engine.Services.Get<HostControl>()?.RequestExit(1);
        }
    }

    private GameController? Controller() => GameController.ins is { IsDestroyed: false } gc && gc.Engine == Engine ? gc : null;
}
