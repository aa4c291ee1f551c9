using System.Diagnostics;
using System.Globalization;

namespace Snowpack.Desktop;

/// <summary>
/// <c>--bench-frames N</c> in the window: N frames of the scene the player sees, counted once
/// the home screen (with <c>--autoplay</c>, the race) is on screen and 60 frames and a second and
/// a half have warmed every cache, first use and the runtime's optimised code. Each frame is
/// timed whole, from one frame's end to the next, so the swap is inside: wall time, and the
/// window thread's CPU time (game, drawing calls and the driver's work on that thread). Every measured frame's draw list is recorded, and with
/// <c>--bench-bare</c> a bare raylib loop replays them, timed the same way, for the ratios.
/// The two take turns every 120 frames (120 game frames, then the bare loop replaying them), so on
/// a shared machine a change of load falls on both sides alike instead of on whichever ran then.
/// </summary>
internal sealed class DesktopBench : IFrameObserver
{
    private const int WarmFrames = 60;

    // Unthrottled, the warm frames pass in a fifth of a second, before the runtime has moved the
    // per-frame code to its optimised tier; the game steps a fixed 1/60 s a frame, so more frames
    // would run the race on past where it is measured. Ten frames before the end the window
    // thread waits instead until this long has passed since warming began, for the runtime's
    // background compiler; the last ten frames then run the optimised code in.
    private static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(1.5);
    private const int AfterWait = 10;

    // Game frames between two turns of the bare loop: often enough to share the load's changes,
    // seldom enough that the first frame after a switch (the other side's data gone cold in the
    // caches) is not among the worst hundredth.
    private const int TurnFrames = 120;

    // The home screen is up within seconds; past a minute of frames something else is wrong.
    private const int MaxWaitFrames = 60 * 60;

    private readonly Renderer _renderer;
    private readonly DesktopFrame _frame;
    private readonly bool _race;
    private readonly bool _bare;
    private readonly int _count;
    private readonly FrameStats _cpu;
    private readonly FrameStats _wall;
    private readonly FrameStats _bareCpu;
    private readonly FrameStats _bareWall;
    // The frames with every opponent in the picture, on both sides.
    private readonly FrameStats _fullCpu;
    private readonly FrameStats _fullWall;
    private readonly FrameStats _fullBareCpu;
    private readonly FrameStats _fullBareWall;
    private readonly FrameStats _drawCalls;
    private readonly FrameStats _ticks;
    // The last warm frame, recorded to size the measured frames' records so recording allocates nothing.
    private readonly DrawRecord _probe = new();
    private DrawRecord[] _records = [];
    private int _recorded;
    private Phase _phase;
    private int _waited;
    private int _warm;
    private long _warmStart;
    private long _drawAllocations;
    private int _allocatingFrames;
    private long _meshDraws;
    private long _instances;
    private long _groups;
    private long _shapes;
    private long _lastStamp;
    private double _lastCpu;
    // The part of the next game frame spent before the bare loop took its turn (the swap).
    private double _carriedWall;
    private double _carriedCpu;
    private readonly BareTotals _totals = new();
    private int _rebuildsBefore;
    // The race's opponents, found once measuring starts, and how many stood in the picture each frame.
    private List<EnemyControler> _opponents = [];
    private readonly int[] _opponentsInView = new int[8];

    public DesktopBench(int frames, Renderer renderer, DesktopFrame frame, bool race, bool bare)
    {
        _renderer = renderer;
        _frame = frame;
        _race = race;
        _bare = bare;
        _count = frames;
        _cpu = new FrameStats(frames);
        _wall = new FrameStats(frames);
        _bareCpu = new FrameStats(frames);
        _bareWall = new FrameStats(frames);
        _fullCpu = new FrameStats(frames);
        _fullWall = new FrameStats(frames);
        _fullBareCpu = new FrameStats(frames);
        _fullBareWall = new FrameStats(frames);
        _drawCalls = new FrameStats(frames);
        _ticks = new FrameStats(frames);
    }

    private enum Phase
    {
        Waiting,
        Warming,
        Measuring,
        Done,
    }

    /// <summary>Whether the screen being measured never came and the frames were counted from whatever was shown.</summary>
    public bool NeverOnScreen { get; private set; }

    public void OnFrame(double tickMilliseconds, double frameMilliseconds)
    {
        var stamp = Stopwatch.GetTimestamp();
        var cpu = CpuClock.ThreadMilliseconds();
        switch (_phase)
        {
            case Phase.Waiting:
                if (OnScreen() || ++_waited > MaxWaitFrames)
                {
                    NeverOnScreen = !OnScreen();
                    _warmStart = stamp;
                    _phase = Phase.Warming;
                }
                break;
            case Phase.Warming:
                ++_warm;
                if (_warm == WarmFrames / 2 - 1)
                {
                    DrawRecord.Current = _probe;
                }
                else if (_warm == WarmFrames / 2)
                {
                    // Halfway through the warm frames: the records are made and the garbage of
                    // start-up collected now, so neither lands in a measured frame.
                    DrawRecord.Current = null;
                    _records = new DrawRecord[Math.Min(_count, TurnFrames)];
                    for (var i = 0; i < _records.Length; i++)
                    {
                        _records[i] = new DrawRecord(_probe);
                    }
                    _opponents = _renderer.Context.Engine.FindObjectsOfType<EnemyControler>();
                    GC.Collect();
                }
                else if (_warm == WarmFrames - AfterWait && Stopwatch.GetElapsedTime(_warmStart, stamp) is var warmed && warmed < WarmTime)
                {
                    Thread.Sleep(WarmTime - warmed);
                }
                else if (_warm >= WarmFrames)
                {
                    StartRecording();
                    _renderer.Static.HoldRetired = true;
                    _rebuildsBefore = _renderer.Static.Rebuilds;
                    _phase = Phase.Measuring;
                }
                break;
            case Phase.Measuring:
                Measure(tickMilliseconds, Stopwatch.GetElapsedTime(_lastStamp, stamp).TotalMilliseconds + _carriedWall, cpu - _lastCpu + _carriedCpu);
                break;
        }
        _carriedWall = 0;
        _carriedCpu = 0;
        _lastStamp = stamp;
        _lastCpu = cpu;
    }

    private bool OnScreen() => _race ? GameController.ins is { inGame: true } : GameController.ins is not null;

    private void StartRecording()
    {
        var record = _records[_recorded];
        record.Clear();
        DrawRecord.Current = record;
    }

    private void Measure(double tick, double wall, double cpu)
    {
        var stats = _renderer.Stats;
        _ticks.Add(tick);
        _wall.Add(wall);
        _cpu.Add(cpu);
        _drawCalls.Add(stats.DrawCalls);
        _drawAllocations += _frame.LastDrawAllocatedBytes;
        _allocatingFrames += _frame.LastDrawAllocatedBytes > 0 ? 1 : 0;
        _meshDraws += stats.MeshDraws;
        _instances += stats.Instances;
        _groups += stats.Groups;
        _shapes += stats.Shapes;
        _totals.Add(_records[_recorded]);
        var inView = OpponentsInView();
        _opponentsInView[Math.Min(_opponentsInView.Length - 1, inView)]++;
        if (_opponents.Count > 0 && inView == _opponents.Count)
        {
            _records[_recorded].Marked = true;
            _fullCpu.Add(cpu);
            _fullWall.Add(wall);
        }
        _recorded++;
        var done = _cpu.Count >= _count;
        if (_bare && (_recorded == _records.Length || done))
        {
            // After this frame's swap: the bare loop's turn, then the game's next frame.
            DrawRecord.Current = null;
            _frame.AfterPresent = BareTurn;
        }
        else if (_recorded == _records.Length)
        {
            _recorded = 0;
        }
        if (done)
        {
            DrawRecord.Current = null;
            _phase = Phase.Done;
            _frame.RequestStop();
        }
        else if (_frame.AfterPresent is null)
        {
            StartRecording();
        }
    }

    /// <summary>Opponents whose racer stands inside the picture this frame (its body's centre, a metre up).</summary>
    private int OpponentsInView()
    {
        var ctx = _renderer.Context;
        var seen = 0;
        foreach (var opponent in _opponents)
        {
            if (opponent.isActiveAndEnabled && ctx.WorldToScreen(opponent.transform.position + Vector3.UnitY) is { } p
                && p.X >= 0f && p.Y >= 0f && p.X < ctx.Width && p.Y < ctx.Height)
            {
                seen++;
            }
        }
        return seen;
    }

    /// <summary>Replays the frames recorded since the last turn; the game frame it interrupts is timed without it.</summary>
    private void BareTurn()
    {
        _frame.AfterPresent = null;
        var before = Stopwatch.GetTimestamp();
        var cpuBefore = CpuClock.ThreadMilliseconds();
        BareBench.Run(_records.AsSpan(0, _recorded), _renderer, _frame.Box, (_bareCpu, _bareWall), (_fullBareCpu, _fullBareWall));
        // Meshes the replayed frames named may go now; later records name only live ones.
        _renderer.Static.ReleaseRetired();
        _renderer.Static.HoldRetired = _phase == Phase.Measuring;
        _recorded = 0;
        if (_phase == Phase.Measuring)
        {
            StartRecording();
        }
        var after = Stopwatch.GetTimestamp();
        _carriedWall = Stopwatch.GetElapsedTime(_lastStamp, before).TotalMilliseconds;
        _carriedCpu = cpuBefore - _lastCpu;
        _lastStamp = after;
        _lastCpu = CpuClock.ThreadMilliseconds();
    }

    public void Report(TextWriter output, bool withBare)
    {
        if (_cpu.Count == 0)
        {
            output.WriteLine("bench: no frame was measured (the window closed first)");
            return;
        }
        var frames = (double)_cpu.Count;
        var scene = _race ? "mid-race" : "home screen";
        if (NeverOnScreen)
        {
            output.WriteLine($"bench: warning: the {scene} never came on screen; these frames show whatever was there");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench game: {_cpu.Count} frames of the {scene}, warm, ads off: cpu p50 {_cpu.Percentile(50):F3} ms, p99 {_cpu.Percentile(99):F3} ms; wall p50 {_wall.Percentile(50):F3} ms, p99 {_wall.Percentile(99):F3} ms (engine tick p50 {_ticks.Percentile(50):F3} ms), draw calls p50 {_drawCalls.Percentile(50):F0} (mesh draws {_meshDraws / frames:F0}: {_instances / frames:F0} meshes drawn in {_groups / frames:F0} instanced groups by mesh and texture, {_renderer.Static.Batches} merged from {_renderer.Static.MergedPieces} still pieces, {_renderer.Static.MergedVertices} vertices, {_renderer.Static.Rebuilds - _rebuildsBefore} rebuilds; 2D shapes {_shapes / frames:F0}) per frame, renderer allocates {_drawAllocations / frames:F0} B per frame ({_allocatingFrames} of the frames allocated)"));
        if (_race)
        {
            var counts = string.Join(", ", _opponentsInView.Select((n, i) => (n, i)).Where(c => c.n > 0).Select(c => $"{c.i} in {c.n}"));
            output.WriteLine($"bench opponents: {_opponents.Count} in the race; frames by opponents in the picture: {counts}");
        }
        if (!withBare || _bareCpu.Count == 0)
        {
            return;
        }
        var t = _totals;
        var n = Math.Max(1, t.Frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench bare: {_bareCpu.Count} frames replaying the recorded ones, taking turns with the game every {TurnFrames} (per frame {t.Meshes / (double)n:F0} mesh draws, {t.Instances / (double)n:F0} of the meshes in instanced ones, of {t.Triangles / (double)n:F0} triangles, {t.Quads / (double)n:F0} effect quads, {t.Texts / (double)n:F0} text lines, {t.Panels / (double)n:F0} UI images, {t.Shapes / (double)n:F0} other 2D shapes): cpu p50 {_bareCpu.Percentile(50):F3} ms, p99 {_bareCpu.Percentile(99):F3} ms; wall p50 {_bareWall.Percentile(50):F3} ms, p99 {_bareWall.Percentile(99):F3} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench ratio: cpu p50 {Ratio(_cpu, _bareCpu, 50):F2} p99 {Ratio(_cpu, _bareCpu, 99):F2}, wall p50 {Ratio(_wall, _bareWall, 50):F2} p99 {Ratio(_wall, _bareWall, 99):F2}"));
        if (_fullBareCpu.Count > 0)
        {
            // The same frames on both sides: the ones with every opponent in the picture.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench with all {_opponents.Count} opponents in the picture ({_fullCpu.Count} frames): game cpu p50 {_fullCpu.Percentile(50):F3} ms, p99 {_fullCpu.Percentile(99):F3} ms, wall p50 {_fullWall.Percentile(50):F3} ms, p99 {_fullWall.Percentile(99):F3} ms; ratio cpu p50 {Ratio(_fullCpu, _fullBareCpu, 50):F2} p99 {Ratio(_fullCpu, _fullBareCpu, 99):F2}, wall p50 {Ratio(_fullWall, _fullBareWall, 50):F2} p99 {Ratio(_fullWall, _fullBareWall, 99):F2}"));
        }
    }

    private static double Ratio(FrameStats game, FrameStats bare, int percentile) =>
        game.Percentile(percentile) / Math.Max(1e-6, bare.Percentile(percentile));

    /// <summary>What the recorded frames held, summed, for the bare line's per-frame means.</summary>
    private sealed class BareTotals
    {
        public int Frames;
        public long Meshes;
        public long Triangles;
        public long Instances;
        public long Quads;
        public long Texts;
        public long Panels;
        public long Shapes;

        public void Add(DrawRecord record)
        {
            Frames++;
            Meshes += record.Meshes.Count;
            foreach (var m in record.Meshes)
            {
                Triangles += (long)m.Mesh.TriangleCount * Math.Max(1, m.InstanceCount);
                Instances += m.InstanceCount;
            }
            Quads += record.Quads.Count;
            Texts += record.Texts.Count;
            Panels += record.Panels.Count;
            Shapes += record.Shapes;
        }
    }
}
