using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Snowpack;

/// <summary>Hears of the moments a race recording is cut at: a level being built, a race starting.</summary>
public interface IRaceObserver
{
    /// <summary>The level is about to be built (nothing of it exists yet).</summary>
    void LevelBuilding();

    /// <summary>The tap on the home screen started a race.</summary>
    void RaceStarted();
}

/// <summary>
/// Records every race: from the build of its level to its result panel, each frame's time and
/// the input the game read (the joystick's direction, the keys and pad buttons held, the buttons
/// pressed by a finger or by code), into buffers made once; at the result panel it writes
/// <c>replays/last.snowreplay</c> and, for a won race faster than the best of the level file the
/// level was built from, that file's best replay and best time. Lives on an object that survives scene loads.
/// </summary>
/// <remarks>
/// The files go down on a worker, one race's at a time and in race order, so the frame that opens
/// the result panel does not wait for the disk; <see cref="WaitForWrites"/> is the point after
/// which they are there (the next race's files, a quit, the recorder's end and a ghost's read
/// each wait there first).
/// </remarks>
public sealed class RaceRecorder : Component, IRaceObserver, IFrameHook
{
    public const string FolderName = "replays";
    public const string LastFileName = "last.snowreplay";

    /// <summary>Frames the buffer holds before it has to grow: ten minutes at 60 frames a second.</summary>
    public const int InitialFrames = 10 * 60 * 60;

    private RecordedFrame[] _frames = new RecordedFrame[InitialFrames];
    private readonly List<RecordedClick> _clicks = new(64);
    private readonly List<RandomCheckpoint> _checkpoints = new(256);
    private int _count;
    private bool _recording;
    private bool _skipThisFrame;
    private bool _captureAtNextFrame;
    private bool _started;
    private bool _ended;
    private float _delta;
    private float _timeScale = 1f;
    private double _accumulatorAtFrameStart;
    private ClockState _clockAtFrameStart;
    private RngState _randomAtFrameStart;
    private RngState _lastEndRandom;
    private int _raceNumber;
    private int _startFrame;
    private double _startTime;
    private bool _won;
    private double _seconds;
    private int _clickFrame = -1;
    private int _lastClick = -1;
    private int _template = -1;

    // Where the recording began.
    private int _level;
    private FramePhase _buildPhase;
    private RngState _buildRandom;
    private RngState _firstFrameRandom;
    private double _accumulator;
    private ClockState _clock;
    private byte[] _store = [];

    // The replay files of the last finished race, going down on a worker; what went wrong there
    // is logged on the frame's thread.
    private Task _writing = Task.CompletedTask;
    private readonly ConcurrentQueue<string> _writeWarnings = new();

    // Raised by the worker after it queues a warning: a plain flag is all a frame reads.
    private volatile bool _warned;
    private bool _quitting;

    /// <summary>Starts one race's file writing off the frame's thread (tests hold it back to see who waits for it).</summary>
    internal Func<Action, Task> startWrite = static write => Task.Run(write);

    /// <summary>The data directory the replays folder is in; null records nothing to disk (tests that only look).</summary>
    public string? dataDir;

    public AdSimulationMode ads;

    /// <summary>The last finished recording, also when it could not be written.</summary>
    public RaceRecording? Last { get; private set; }

    /// <summary>A race is being recorded now.</summary>
    public bool IsRecording => _recording;

    /// <summary>Frames recorded so far in the current recording.</summary>
    public int FrameCount => _count;

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>The best replay of level file <paramref name="template"/> (0-based): "best-level-1.snowreplay" for the first.</summary>
    public static string BestFileName(int template) => string.Create(CultureInfo.InvariantCulture, $"best-level-{template + 1}.snowreplay");

    /// <summary>
    /// Deletes best replays named for no level file (an older build kept one per level number,
    /// without end); they are never read. Returns how many went.
    /// </summary>
    public static int RemoveStaleBests(string dataDir, int levelFiles, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Folder(dataDir);
        if (!Directory.Exists(folder))
        {
            return 0;
        }
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "best-level-*.snowreplay"))
            {
                var name = Path.GetFileName(file);
                var number = name["best-level-".Length..^".snowreplay".Length];
                if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= levelFiles
                    && name == BestFileName(n - 1))
                {
                    continue;
                }
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Stale best replays in {folder} were not all removed: {e.Message}");
        }
        if (removed > 0)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Removed {removed} best replays of no level file from {folder}"));
        }
        return removed;
    }

    /// <summary>Adds the recorder to <paramref name="engine"/> on an object that survives scene loads.</summary>
    public static RaceRecorder Attach(Engine engine, string? dataDir, AdSimulationMode ads)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("RaceRecorder");
        obj.PersistAcrossScenes = true;
        var recorder = obj.AddComponent(new RaceRecorder { dataDir = dataDir, ads = ads });
        engine.Services.Set<IRaceObserver>(recorder);
        engine.Services.Set(recorder);
        engine.FrameHook = recorder;
        engine.FrameEnded += recorder.FrameEnded;
        engine.Ui.ClickObserver = recorder.Clicked;
        return recorder;
    }

    protected override void OnApplicationQuit()
    {
        // A race that ends in the quit's last frame writes its files at once: the process may end right after.
        _quitting = true;
        WaitForWrites();
    }

    /// <summary>
    /// Returns once the replay files of every race finished so far are on disk, or their failure
    /// is logged. Also rethrows what a write threw beyond a disk's usual refusals.
    /// </summary>
    public void WaitForWrites()
    {
        try
        {
            _writing.GetAwaiter().GetResult();
        }
        finally
        {
            _writing = Task.CompletedTask;
            ReportWriteWarnings();
        }
    }

    private void ReportWriteWarnings()
    {
        _warned = false;
        while (_writeWarnings.TryDequeue(out var warning))
        {
            Log.Warning(warning);
        }
    }

    protected override void OnDestroy()
    {
        WaitForWrites();
        if (Engine.FrameHook == this)
        {
            Engine.FrameHook = null;
        }
        Engine.FrameEnded -= FrameEnded;
    }

    public float BeforeFrame(Engine engine, float delta)
    {
        _delta = delta;
        // As the host left it: a window in the background holds the race at 0.
        _timeScale = engine.Time.timeScale;
        _accumulatorAtFrameStart = engine.PhysicsAccumulator;
        _clockAtFrameStart = engine.Time.Clock;
        _randomAtFrameStart = engine.Random.State;
        if (_captureAtNextFrame)
        {
            _captureAtNextFrame = false;
            _accumulator = _accumulatorAtFrameStart;
            _clock = _clockAtFrameStart;
            _firstFrameRandom = _randomAtFrameStart;
        }
        return delta;
    }

    public void InputPhase(Engine engine)
    {
    }

    public void LevelBuilding()
    {
        _recording = true;
        _started = false;
        _ended = false;
        _count = 0;
        _clicks.Clear();
        _checkpoints.Clear();
        _lastClick = -1;
        _clickFrame = -1;
        _level = Prefs.Of(Engine).LEVEL;
        _template = -1;
        _buildPhase = Engine.FramePhase;
        _buildRandom = Engine.Random.State;
        _lastEndRandom = _buildRandom;
        _store = Prefs.Of(Engine).Store.Serialize();
        if (_buildPhase is FramePhase.Input or FramePhase.Starts)
        {
            // The build frame's own physics already sees the new level: it is the first frame.
            _skipThisFrame = false;
            _accumulator = _accumulatorAtFrameStart;
            _clock = _clockAtFrameStart;
            _firstFrameRandom = _randomAtFrameStart;
        }
        else
        {
            // Built after this frame's physics (or between frames): the level first moves next frame.
            _skipThisFrame = Engine.FramePhase != FramePhase.Between;
            _captureAtNextFrame = true;
        }
    }

    public void RaceStarted()
    {
        if (!_recording)
        {
            return;
        }
        _started = true;
        _startFrame = _count;
        _startTime = Time.timeAsDouble;
        _raceNumber++;
        if (_lastClick >= 0 && _clickFrame == _count)
        {
            _clicks[_lastClick] = _clicks[_lastClick] with { StartsRace = true };
        }
    }

    private void Clicked(Button button, ClickOrigin origin)
    {
        if (!_recording || _ended || origin == ClickOrigin.Keys || _skipThisFrame)
        {
            return;
        }
        _clicks.Add(new RecordedClick(_count, origin, false, PathOf(button.gameObject)));
        _lastClick = _clicks.Count - 1;
        _clickFrame = _count;
    }

    /// <summary>A button's place in the scene by its objects' names: "Canvas/PaneHome/TapToPlay".</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            names.Add(t.gameObject.name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    protected override void Update()
    {
        if (!_started || _ended)
        {
            return;
        }
        if (GameManager.ins is { activeGame: false } && GameController.ins is { inGame: false })
        {
            _ended = true;
            _seconds = Time.timeAsDouble - _startTime;
            _won = PlayerControler.ins is { win: true };
            // Bests are kept per level file, not per level number, which has no end.
            _template = GameController.ins is { IsDestroyed: false } gc ? gc.Template : -1;
            var outcome = Engine.Services.Get<RaceOutcome>() ?? new RaceOutcome();
            Engine.Services.Set(outcome);
            outcome.Finished(Engine, _template, _won, _seconds);
        }
    }

    private void FrameEnded()
    {
        if (_warned)
        {
            ReportWriteWarnings();
        }
        if (!_recording)
        {
            return;
        }
        if (_skipThisFrame)
        {
            _skipThisFrame = false;
            _lastEndRandom = Engine.Random.State;
            return;
        }
        if (_count == _frames.Length)
        {
            if (_frames.Length >= RaceRecording.MaxFrames)
            {
                // Longer than any race: keep nothing rather than a replay that stops short.
                _recording = false;
                return;
            }
            Array.Resize(ref _frames, Math.Min(_frames.Length * 2, RaceRecording.MaxFrames));
        }
        var stick = GameController.ins is { joystick: { } joystick } ? joystick.LastRead : Vector2.Zero;
        _frames[_count] = new RecordedFrame(_delta, stick, Input.HeldKeys, Input.HeldPadButtons, _timeScale);
        var random = Engine.Random.State;
        if (!_started && random != _lastEndRandom)
        {
            _checkpoints.Add(new RandomCheckpoint(_count, random));
        }
        _lastEndRandom = random;
        _count++;
        if (_ended && MangaControler.ins is { } screens && (screens.Win.activeInHierarchy || screens.Lose.activeInHierarchy))
        {
            _recording = false;
            Finish();
        }
    }

    private void Finish()
    {
        var recording = new RaceRecording
        {
            Level = _level,
            ContentHash = ContentHashOf(Engine, _level),
            RaceNumber = Math.Max(1, _raceNumber),
            BuildPhase = _buildPhase,
            Ads = ads,
            BuildRandom = _buildRandom,
            FirstFrameRandom = _firstFrameRandom,
            Accumulator = _accumulator,
            Clock = _clock,
            StartFrame = _startFrame,
            Won = _won,
            RaceSeconds = _seconds,
            Store = _store,
            Frames = _frames.AsSpan(0, _count).ToArray(),
            Clicks = _clicks.ToArray(),
            Checkpoints = _checkpoints.ToArray(),
        };
        Last = recording;
        if (dataDir is null)
        {
            return;
        }
        var folder = Folder(dataDir);
        var best = _template >= 0 && Engine.Services.Get<RaceOutcome>() is { NewBest: true } ? BestFileName(_template) : null;
        // One race's files at a time, in race order: the last race's are down before these go.
        WaitForWrites();
        if (_quitting)
        {
            WriteFiles(folder, recording.ToBytes(), best);
            ReportWriteWarnings();
            return;
        }
        // The recording holds its own copies and nothing changes it once made, so the worker
        // encodes it too: the frame that ends the race no longer spends its checksum's time.
        _writing = startWrite(() => WriteFiles(folder, recording.ToBytes(), best));
    }

    private void WriteFiles(string folder, byte[] bytes, string? best)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(folder, LastFileName), bytes);
            if (best is not null)
            {
                AtomicFile.WriteAllBytes(Path.Combine(folder, best), bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeWarnings.Enqueue($"The race's replay was not saved in {folder}: {e.Message}");
            _warned = true;
        }
    }

    /// <summary>
    /// The hash of the content a race on stored level <paramref name="level"/> is built from; past
    /// the last template (a level drawn at random from them all) every level's together.
    /// </summary>
    public static ulong ContentHashOf(Engine engine, int level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var maps = GameManager.ins?.maps ?? engine.Services.Get<GameContent>()?.Maps;
        return maps is null ? 0UL : ContentHashOf(maps, level);
    }

    public static ulong ContentHashOf(Map[] maps, int level)
    {
        ArgumentNullException.ThrowIfNull(maps);
        if (level >= 0 && level < maps.Length)
        {
            return maps[level].ContentHash;
        }
        var all = 1469598103934665603UL;
        foreach (var map in maps)
        {
            all = (all ^ map.ContentHash) * 1099511628211UL;
        }
        return all;
    }
}
