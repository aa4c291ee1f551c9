using System.Globalization;

namespace Snowpack.Desktop;

/// <summary>
/// <c>--bench-frames</c> in the window: CPU time per frame (tick and draw, not the swap), the
/// engine tick alone, draw calls and the renderer's allocations, and with <c>--bench-bare</c>
/// a bare raylib loop drawing the same primitives for comparison.
/// </summary>
internal sealed class DesktopBench : IFrameObserver
{
    private readonly Renderer _renderer;
    private readonly DesktopFrame _frame;
    private readonly FrameStats _cpu;
    private readonly FrameStats _drawCalls;
    private readonly FrameStats _ticks;
    private readonly double[] _byPrimitive = new double[Enum.GetValues<PrimitiveKind>().Length];
    private long _drawAllocations;
    private long _meshDraws;
    private long _shapes;
    private int _frames;

    public DesktopBench(int frames, Renderer renderer, DesktopFrame frame)
    {
        _renderer = renderer;
        _frame = frame;
        _cpu = new FrameStats(frames);
        _drawCalls = new FrameStats(frames);
        _ticks = new FrameStats(frames);
    }

    public void OnFrame(double tickMilliseconds, double frameMilliseconds)
    {
        var stats = _renderer.Stats;
        _ticks.Add(tickMilliseconds);
        _cpu.Add(frameMilliseconds);
        _drawCalls.Add(stats.DrawCalls);
        _drawAllocations += _frame.LastDrawAllocatedBytes;
        _meshDraws += stats.MeshDraws;
        for (var p = 0; p < _byPrimitive.Length; p++)
        {
            _byPrimitive[p] += stats.ByPrimitive[p];
        }
        _shapes += stats.Shapes + stats.TextRuns;
        _frames++;
    }

    public void Report(TextWriter output, bool withBare)
    {
        if (_frames == 0)
        {
            return;
        }
        var frame = _frames;
        var mean = _meshDraws / (double)frame;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench game: {_cpu.Count} frames, cpu p50 {_cpu.Percentile(50):F3} ms, p99 {_cpu.Percentile(99):F3} ms (engine tick p50 {_ticks.Percentile(50):F3} ms), draw calls p50 {_drawCalls.Percentile(50):F0} (meshes {mean:F0}, 2D shapes+text {_shapes / (double)frame:F0}) per frame, renderer allocates {_drawAllocations / (double)frame:F0} B per frame"));
        if (withBare)
        {
            var mix = _byPrimitive.Select(n => n / frame).ToArray();
            var bare = BareBench.Run(_cpu.Count, mix, (int)Math.Round(_shapes / (double)frame), _renderer.Target.Texture.Width, _renderer.Target.Texture.Height);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench bare: {bare.Count} frames, cpu p50 {bare.Percentile(50):F3} ms, p99 {bare.Percentile(99):F3} ms; game/bare p50 ratio {_cpu.Percentile(50) / Math.Max(1e-6, bare.Percentile(50)):F2}"));
        }
    }
}
