namespace Snowpack.Platform;

/// <summary>Per-frame CPU times of a benchmark run, with nearest-rank percentiles.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds;

    public FrameStats(int capacity = 0) => _milliseconds = new List<double>(capacity);

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>The smallest sample that at least <paramref name="percent"/>% of samples do not exceed.</summary>
    public double Percentile(double percent)
    {
        if (_milliseconds.Count == 0)
        {
            return 0;
        }
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Mean => _milliseconds.Count == 0 ? 0 : _milliseconds.Average();
}
