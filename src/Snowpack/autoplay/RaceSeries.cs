using System.Globalization;

namespace Snowpack;

/// <summary>
/// Runs races one after another with the bot at the joystick, the way a player would: taps to
/// play on the home screen, races, takes the base reward on the win panel or goes home from the
/// lose panel, and writes one line per race (level, result, race time in game seconds, coin
/// balance). It lives in the frame loop, so it runs the same headless or in a window. A race that
/// does not end within <see cref="raceLimitSeconds"/> of game time stops the series with a message
/// and exit code 2; after the last race the host is asked to exit with 0.
/// </summary>
public sealed partial class RaceSeries : Component
{
    /// <summary>Races to run; null runs on.</summary>
    public int? races;

    /// <summary>Game seconds a race may take before the series gives up on it.</summary>
    public float raceLimitSeconds = 600f;

    /// <summary>Game seconds to wait on a screen before pressing its button, as a person would.</summary>
    public float pressDelay = 0.6f;

    public TextWriter? output;

    /// <summary>Samples live objects and the heap every few races and judges them at the end (<c>--soak-every</c>); null samples nothing.</summary>
    public SoakMeter? soak;

    /// <summary>Results kept in <see cref="Lines"/> and <see cref="Reports"/>: a long series keeps only the latest, so it holds no more memory at race 20,000 than at race 20.</summary>
    public int keptLines = 1000;

    private enum Phase
    {
        Home,
        Racing,
        Result,
        BetweenRaces,
    }

    private Phase _phase;
    private float _phaseTime;
    private double _raceStart;
    private double _raceEnd;
    private int _level;
    private bool _won;
    private bool _pressed;

    /// <summary>The exit code of a soak whose live objects or heap grew.</summary>
    public const int SoakGrewExitCode = 3;

    /// <summary>Races finished so far.</summary>
    public int Finished { get; private set; }

    /// <summary>The latest results (up to <see cref="keptLines"/>), one line each, as written.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Set when the series stopped on a race that did not end.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Adds the bot and a series to <paramref name="engine"/>, on an object that survives scene
    /// loads. <paramref name="forward"/> makes the bot only hold the joystick straight ahead;
    /// <paramref name="idle"/> leaves it standing at the start, so the opponents win.
    /// </summary>
    public static RaceSeries Attach(Engine engine, int? races, TextWriter? output, float raceLimitSeconds = 600f, bool forward = false, bool idle = false, string? reportPath = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("Autoplay");
        obj.PersistAcrossScenes = true;
        var bot = obj.AddComponent<AutoplayBot>();
        bot.forwardOnly = forward;
        bot.idle = idle;
        var series = obj.AddComponent(new RaceSeries { races = races, output = output, raceLimitSeconds = raceLimitSeconds });
        series._tally = RaceTally.Install(engine);
        if (reportPath is not null)
        {
            series._report = new RaceReportFile(reportPath, engine.Log);
        }
        return series;
    }

    private RaceTally? _tally;
    private RaceReportFile? _report;
    private RaceEnd _end;

    /// <summary>What the latest finished races (up to <see cref="keptLines"/>) came to, as the report writes it.</summary>
    public List<RaceReport> Reports { get; } = new();

    protected override void Update()
    {
        if (Failure is not null || (races is { } n && Finished >= n))
        {
            return;
        }
        var scene = SceneSingletons.Current;
        var screens = scene.Screens;
        var controller = scene.Controller;
        // The statics may still name another engine's objects (a scene that is not built yet).
        if (screens is null || screens.IsDestroyed || controller is null || controller.IsDestroyed || screens.Engine != Engine || controller.Engine != Engine)
        {
            return;
        }
        _phaseTime += Time.unscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Home:
                if (controller.levelManager is not null && controller.playerControler is not null && screens.PaneHome.activeInHierarchy && !controller.inGame && _phaseTime >= pressDelay)
                {
                    _level = Prefs.Of(Engine).LEVEL;
                    _raceStart = Time.timeAsDouble;
                    _raceEnd = -1;
                    _end = default;
                    _tally?.Reset();
                    TapToPlay(screens, controller);
                    Enter(Phase.Racing);
                }
                break;
            case Phase.Racing:
                if (_raceEnd < 0 && scene.Manager is { activeGame: false } && controller.inGame is false)
                {
                    _raceEnd = Time.timeAsDouble;
                    _end = RaceEnd.Take(controller);
                }
                if (screens.Win.activeInHierarchy || screens.Lose.activeInHierarchy)
                {
                    if (_raceEnd < 0)
                    {
                        _raceEnd = Time.timeAsDouble;
                        _end = RaceEnd.Take(controller);
                    }
                    _won = screens.Win.activeInHierarchy;
                    Enter(Phase.Result);
                }
                else if (Time.timeAsDouble - _raceStart > raceLimitSeconds)
                {
                    Fail(screens);
                }
                break;
            case Phase.Result:
                if (!_pressed && _phaseTime >= pressDelay)
                {
                    _pressed = true;
                    PressResultButton(screens);
                }
                if (_pressed && screens.PaneHome.activeInHierarchy && !screens.Win.activeInHierarchy && !screens.Lose.activeInHierarchy)
                {
                    if (races is null)
                    {
                        Report();
                        Enter(Phase.Home);
                    }
                    else
                    {
                        _extrasDone = false;
                        StartRoutine(BetweenRaces(screens));
                        Enter(Phase.BetweenRaces);
                    }
                }
                else if (_phaseTime > 30f)
                {
                    Fail(screens);
                }
                break;
            case Phase.BetweenRaces:
                if (_extrasDone)
                {
                    Report();
                    Enter(Phase.Home);
                }
                else if (_phaseTime > 90f)
                {
                    Fail(screens);
                }
                break;
        }
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
        _pressed = false;
    }

    /// <summary>The home screen's tap-to-play area, pressed like a finger would.</summary>
    private static void TapToPlay(MangaControler screens, GameController controller)
    {
        foreach (var button in screens.PaneHome.GetComponentsInChildren<Button>())
        {
            if (button.gameObject.name.Contains("TapToPlay", StringComparison.Ordinal))
            {
                button.Click();
                return;
            }
        }
        controller.PlayGame();
    }

    private static void PressResultButton(MangaControler screens)
    {
        if (screens.Win.activeInHierarchy)
        {
            var win = screens.Win.GetComponent<WinLevel>();
            if (win?.BtnGet100?.GetComponent<Button>() is { } take)
            {
                take.Click();
                return;
            }
            Click(screens.Win);
            return;
        }
        var lose = screens.Lose.GetComponent<LoseLevel>();
        if (lose?.BtnRetry?.GetComponent<Button>() is { } retry)
        {
            retry.Click();
            return;
        }
        if (!Click(screens.Lose))
        {
            screens.ExitToHome();
        }
    }

    /// <summary>Presses the first button on a panel; false when it has none.</summary>
    private static bool Click(SceneObject panel)
    {
        foreach (var button in panel.GetComponentsInChildren<Button>())
        {
            button.Click();
            return true;
        }
        return false;
    }

    private void Report()
    {
        // A race counts as finished once its replay and the progress it won are on disk.
        Engine.Services.Get<RaceRecorder>()?.WaitForWrites();
        Prefs.Of(Engine).Store.WaitForWrites();
        Finished++;
        var seconds = (_raceEnd >= 0 ? _raceEnd : Time.timeAsDouble) - _raceStart;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"race {Finished}: level {_level + 1} {(_won ? "won" : "lost")} in {seconds:F1} s, {_extrasNote}coins {Prefs.Of(Engine).COIN}");
        if (Lines.Count >= keptLines && Lines.Count > 0)
        {
            Lines.RemoveAt(0);
        }
        Lines.Add(line);
        output?.WriteLine(line);
        if (soak?.AfterRace(Engine, Finished, GameController.ins?.levelManager?.gameObject.name ?? "") is { } sample)
        {
            output?.WriteLine(sample.Line());
        }
        output?.Flush();
        var report = RaceReport.From(Finished, _level, _won, seconds, _end, _tally, EngineCensus.Take(Engine, collect: false));
        if (Reports.Count >= keptLines && Reports.Count > 0)
        {
            Reports.RemoveAt(0);
        }
        Reports.Add(report);
        _report?.Write(report);
        if (races is { } n && Finished >= n)
        {
            var grew = false;
            if (soak is not null)
            {
                output?.WriteLine(soak.Verdict());
                output?.Flush();
                grew = soak.Growth() is not null;
            }
            Engine.Services.Get<HostControl>()?.RequestExit(grew ? SoakGrewExitCode : 0);
        }
    }

    private void Fail(MangaControler screens)
    {
        var player = PlayerControler.ins;
        var where = player is null ? "no racer" : string.Create(CultureInfo.InvariantCulture, $"racer at {player.transform.position}, ball {player.Ball?.Size:F2}");
        var doing = GetComponent<AutoplayBot>()?.Activity ?? "?";
        var what = _phase == Phase.Racing
            ? $"did not end within {raceLimitSeconds.ToString(CultureInfo.InvariantCulture)} game seconds"
            : _phase == Phase.BetweenRaces ? "did not finish with the wheel and the shop" : "did not get back to the home screen from its result panel";
        Failure = $"race {Finished + 1} on level {_level + 1} {what} ({where}, bot {doing}, win panel {screens.Win.activeInHierarchy}, lose panel {screens.Lose.activeInHierarchy})";
        Log.Error(Failure);
        output?.WriteLine(Failure);
        output?.Flush();
        Engine.Services.Get<HostControl>()?.RequestExit(2);
    }
}
