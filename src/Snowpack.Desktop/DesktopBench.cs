using System.Diagnostics;
using System.Globalization;

namespace Snowpack.Desktop;

/// <summary>
/// <c>--bench-frames N</c> in the window: N frames of the scene the player sees, counted once
/// the home screen (with <c>--autoplay</c>, the race) is on screen and a second of frames has
/// warmed every cache and first use. Each frame is timed whole, from one frame's end to the
/// next, so the swap is inside: wall time, and the window thread's CPU time (game, drawing calls
/// and the driver's work on that thread). Every measured frame's draw list is recorded, and
/// <c>--bench-bare</c> then replays those frames in a bare raylib loop, timed the same way, for the ratios.
/// </summary>
internal sealed class DesktopBench : IFrameObserver
{
    private const int WarmFrames = 60;

    // The home screen is up within seconds; past a minute of frames something else is wrong.
    private const int MaxWaitFrames = 60 * 60;

    private readonly Renderer _renderer;
    private readonly DesktopFrame _frame;
    private readonly bool _race;
    private readonly int _count;
    private readonly FrameStats _cpu;
    private readonly FrameStats _wall;
    private readonly FrameStats _drawCalls;
    private readonly FrameStats _ticks;
    // The last warm frame, recorded to size the measured frames' records so recording allocates nothing.
    private readonly DrawRecord _probe = new();
    private DrawRecord[] _records = [];
    private Phase _phase;
    private int _waited;
    private int _warm;
    private long _drawAllocations;
    private long _meshDraws;
    private long _shapes;
    private long _lastStamp;
    private double _lastCpu;

    public DesktopBench(int frames, Renderer renderer, DesktopFrame frame, bool race)
    {
        _renderer = renderer;
        _frame = frame;
        _race = race;
        _count = frames;
        _cpu = new FrameStats(frames);
        _wall = new FrameStats(frames);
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
                    _phase = Phase.Warming;
                }
                break;
            case Phase.Warming:
                ++_warm;
                if (_warm == WarmFrames - 1)
                {
                    DrawRecord.Current = _probe;
                }
                else if (_warm >= WarmFrames)
                {
                    _records = new DrawRecord[_count];
                    for (var i = 0; i < _count; i++)
                    {
                        _records[i] = new DrawRecord(_probe);
                    }
                    DrawRecord.Current = _records[0];
                    _renderer.Static.HoldRetired = true;
                    _phase = Phase.Measuring;
                }
                break;
            case Phase.Measuring:
                Measure(tickMilliseconds, Stopwatch.GetElapsedTime(_lastStamp, stamp).TotalMilliseconds, cpu - _lastCpu);
                break;
        }
        _lastStamp = stamp;
        _lastCpu = cpu;
    }

    private bool OnScreen() => _race ? GameController.ins is { inGame: true } : GameController.ins is not null;

    private void Measure(double tick, double wall, double cpu)
    {
        var stats = _renderer.Stats;
        _ticks.Add(tick);
        _wall.Add(wall);
        _cpu.Add(cpu);
        _drawCalls.Add(stats.DrawCalls);
        _drawAllocations += _frame.LastDrawAllocatedBytes;
        _meshDraws += stats.MeshDraws;
        _shapes += stats.Shapes;
        DrawRecord.Current = _cpu.Count < _count ? _records[_cpu.Count] : null;
        if (_cpu.Count >= _count)
        {
            DrawRecord.Current = null;
            _phase = Phase.Done;
            _frame.RequestStop();
        }
    }

    public void Report(TextWriter output, bool withBare, Letterbox box)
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
            $"bench game: {_cpu.Count} frames of the {scene}, warm, ads off: cpu p50 {_cpu.Percentile(50):F3} ms, p99 {_cpu.Percentile(99):F3} ms; wall p50 {_wall.Percentile(50):F3} ms, p99 {_wall.Percentile(99):F3} ms (engine tick p50 {_ticks.Percentile(50):F3} ms), draw calls p50 {_drawCalls.Percentile(50):F0} (meshes {_meshDraws / frames:F0}, of which {_renderer.Static.Batches} merged from {_renderer.Static.MergedPieces} still pieces, {_renderer.Static.MergedVertices} vertices; 2D shapes {_shapes / frames:F0}) per frame, renderer allocates {_drawAllocations / frames:F0} B per frame"));
        if (!withBare)
        {
            return;
        }
        var recorded = _records.AsSpan(0, _cpu.Count).ToArray();
        var (cpu, wall) = BareBench.Run(recorded, _renderer, box);
        _renderer.Static.ReleaseRetired();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench bare: {cpu.Count} frames replaying the recorded ones (per frame {Mean(recorded, r => r.Meshes.Count):F0} meshes of {Mean(recorded, Triangles):F0} triangles, {Mean(recorded, r => r.Quads.Count):F0} effect quads, {Mean(recorded, r => r.Texts.Count):F0} text lines, {Mean(recorded, r => r.Panels.Count):F0} UI images, {Mean(recorded, r => r.Shapes):F0} other 2D shapes): cpu p50 {cpu.Percentile(50):F3} ms, p99 {cpu.Percentile(99):F3} ms; wall p50 {wall.Percentile(50):F3} ms, p99 {wall.Percentile(99):F3} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench ratio: cpu p50 {Ratio(_cpu, cpu, 50):F2} p99 {Ratio(_cpu, cpu, 99):F2}, wall p50 {Ratio(_wall, wall, 50):F2} p99 {Ratio(_wall, wall, 99):F2}"));
    }

    private static double Mean(DrawRecord[] records, Func<DrawRecord, int> count) =>
        records.Length == 0 ? 0 : records.Average(r => (double)count(r));

    private static int Triangles(DrawRecord record)
    {
        var sum = 0;
        foreach (var m in record.Meshes)
        {
            sum += m.Mesh.TriangleCount;
        }
        return sum;
    }

    private static double Ratio(FrameStats game, FrameStats bare, int percentile) =>
        game.Percentile(percentile) / Math.Max(1e-6, bare.Percentile(percentile));
}
