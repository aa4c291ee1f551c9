using System.Globalization;

namespace Snowpack;

/// <summary>
/// The ghost of the best run: while the player races a level with a best replay, a see-through
/// racer and ball run that replay beside them, with a "best 23.4 s" tag. Its track is worked out
/// on a worker (<see cref="GhostTrack"/>) when the level is built; in the race the ghost only
/// follows it. It has no collider and no body, draws nothing from the random source and writes
/// nothing, so the race is the same with it or without it. The switch is stored under "ghosts"
/// (on unless set to 0).
/// </summary>
public sealed class GhostRunner : Component
{
    public const string SwitchKey = "ghosts";

    public static readonly Vector4 GhostColor = new(0.72f, 0.86f, 1f, 0.38f);

    /// <summary>Where the best replays are; null shows no ghost.</summary>
    public string? dataDir;

    /// <summary>The content the ghost's own game is built from; null shows no ghost.</summary>
    public string? contentDir;

    private LevelManager? _level;
    private Task<GhostTrack?>? _task;
    private CancellationTokenSource? _cancel;
    private GhostTrack? _track;
    private SceneObject? _ghost;
    private Transform? _racer;
    private Transform? _ball;
    private bool _wasRacing;
    private double _start;

    /// <summary>The ghost now shown (or ready to show), or null.</summary>
    public SceneObject? Ghost => _ghost;

    /// <summary>A ghost's track is being worked out.</summary>
    public bool Preparing => _task is not null;

    public static bool Enabled(Engine engine) => Prefs.Of(engine).Store.GetInt(SwitchKey, 1) != 0;

    public static void SetEnabled(Engine engine, bool on) => Prefs.Of(engine).Store.SetInt(SwitchKey, on ? 1 : 0);

    public static GhostRunner Attach(Engine engine, string? dataDir, string? contentDir)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("GhostRunner");
        obj.PersistAcrossScenes = true;
        var runner = obj.AddComponent(new GhostRunner { dataDir = dataDir, contentDir = contentDir });
        engine.Services.Set(runner);
        return runner;
    }

    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // No one draws this game, so no ghost is ever prepared: off the late list for good (the
            // flag is set once, before play).
            Clear();
            enabled = false;
            return;
        }
        var gc = GameController.ins is { IsDestroyed: false } c && c.Engine == Engine ? c : null;
        var level = gc?.levelManager;
        if (!ReferenceEquals(level, _level))
        {
            Clear();
            _level = level;
            if (level is not null)
            {
                // The best of the file this level was built from: past the last file, a level is one
                // of the files again, and that file's best run is a run on the same ground.
                Prepare(gc!.Template);
            }
        }
        if (_task is { IsCompleted: true } task)
        {
            _task = null;
            _track = task.IsCompletedSuccessfully ? task.Result : null;
            if (_track is not null)
            {
                Build(_track);
            }
        }
        var racing = gc is { inGame: true };
        if (racing && !_wasRacing)
        {
            _start = Time.timeAsDouble;
        }
        _wasRacing = racing;
        if (_ghost is null || _track is null)
        {
            return;
        }
        var show = racing && Enabled(Engine);
        if (_ghost.activeSelf != show)
        {
            _ghost.SetActive(show);
        }
        if (show)
        {
            _track.Pose(Time.timeAsDouble - _start, out var at, out var turn, out var ball, out var scale);
            _racer!.SetPositionAndRotation(at, turn);
            _ball!.position = ball;
            _ball.localScale = new Vector3(scale);
        }
    }

    private void Prepare(int template)
    {
        // No one draws this game (headless, a benchmark): a ghost would be a second game on a
        // worker for nothing.
        if (template < 0 || dataDir is null || contentDir is null || !Enabled(Engine) || !Engine.Rendered)
        {
            return;
        }
        // The best replay the last race may have just made is on its way to the disk.
        Engine.Services.Get<RaceRecorder>()?.WaitForWrites();
        var file = Path.Combine(RaceRecorder.Folder(dataDir), RaceRecorder.BestFileName(template));
        if (!File.Exists(file))
        {
            return;
        }
        var content = contentDir;
        var log = Log;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _task = Task.Run(() =>
        {
            try
            {
                return GhostTrack.Compute(RaceRecording.Load(file), content, token);
            }
            catch (ReplayException e)
            {
                log.Warning($"No ghost this race: {e.Message}");
                return null;
            }
        }, token);
    }

    private void Build(GhostTrack track)
    {
        var root = Engine.CreateObject("Ghost");
        _racer = root.transform;
        Piece(root.transform, "Body", PrimitiveKind.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.55f, 0.75f, 0.55f));
        Piece(root.transform, "Head", PrimitiveKind.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.42f));
        var tag = new SceneObject(Engine, "Tag", root.transform);
        tag.transform.localPosition = new Vector3(0f, 2.25f, 0f);
        tag.AddComponent(new WorldText
        {
            text = string.Create(CultureInfo.InvariantCulture, $"best {track.RaceSeconds:F1} s"),
            color = new Vector4(1f, 1f, 1f, 0.9f),
            outline = new Vector4(0.2f, 0.3f, 0.5f, 0.8f),
            size = 0.35f,
        });
        var ball = new SceneObject(Engine, "GhostBall", root.transform);
        _ball = ball.transform;
        Piece(ball.transform, "Snow", PrimitiveKind.Sphere, Vector3.Zero, Vector3.One);
        root.SetActive(false);
        _ghost = root;
    }

    private void Piece(Transform parent, string name, PrimitiveKind kind, Vector3 at, Vector3 scale)
    {
        var obj = new SceneObject(Engine, name, parent);
        obj.transform.localPosition = at;
        obj.transform.localScale = scale;
        obj.AddComponent(new MeshRenderer { mesh = kind, color = GhostColor });
    }

    private void Clear()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _task = null;
        _track = null;
        if (_ghost is { IsDestroyed: false })
        {
            Destroy(_ghost);
        }
        _ghost = null;
        _racer = null;
        _ball = null;
    }

    protected override void OnDestroy() => Clear();
}
