using System.Globalization;

namespace Snowpack;

/// <summary>One sample of a long series: after race <see cref="Race"/>, the wall time since the previous sample and what the engine holds.</summary>
public sealed record SoakSample(int Race, int Races, double WallSeconds, EngineCensus Census, string Level = "")
{
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"soak: race {Race}, {WallSeconds:F1} s wall for the last {Races}, {Census.LiveObjects} live objects ({Census.SceneObjects} scene objects, {Census.Routines} routines, {Census.Tweens} tweens, {Census.Colliders} colliders, {Census.Bodies} bodies), heap {Census.HeapBytes / (1024.0 * 1024.0):F1} MB");
}

/// <summary>
/// Samples a race series every <see cref="Every"/> races and judges, at its end, whether the live
/// objects and the managed heap stayed flat from race <see cref="WarmRaces"/> on: the later half of
/// the samples may not hold more than the earlier half did, beyond a small margin. Live objects
/// are compared level by level (each level on screen is built of its own number of objects, and
/// the series plays them in a random order past the last); the heap across all samples. A series that grows is what a leak looks like (a routine that never ends per
/// race, a list that keeps every race), long before it shows as slow frames.
/// </summary>
public sealed class SoakMeter
{
    /// <summary>Races before the figures count: the first levels are built for the first time, and caches fill.</summary>
    public const int WarmRaces = 20;

    private const double ObjectMargin = 1.10;
    private const int ObjectSlack = 50;
    private const double HeapMargin = 1.25;
    private const long HeapSlack = 1L * 1024 * 1024;

    private readonly TimeProvider _clock;
    private long _since;
    private int _lastRace;

    public SoakMeter(int every, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(every, 1);
        Every = every;
        _clock = clock ?? TimeProvider.System;
        _since = _clock.GetTimestamp();
    }

    public int Every { get; }

    public List<SoakSample> Samples { get; } = new();

    /// <summary>Takes a sample when <paramref name="finished"/> is a multiple of <see cref="Every"/>, and at <see cref="WarmRaces"/>, the baseline; returns it, or null.</summary>
    public SoakSample? AfterRace(Engine engine, int finished, string level = "")
    {
        if (finished % Every != 0 && finished != WarmRaces)
        {
            return null;
        }
        var wall = _clock.GetElapsedTime(_since).TotalSeconds;
        var sample = new SoakSample(finished, finished - _lastRace, wall, EngineCensus.Take(engine), level);
        _lastRace = finished;
        // After the census, so its full collection is not billed to the next races.
        _since = _clock.GetTimestamp();
        Samples.Add(sample);
        return sample;
    }

    /// <summary>Null when flat; else what grew. Too few samples past the warm-up count as flat, with a note.</summary>
    public string? Growth()
    {
        var counted = Samples.Where(s => s.Race >= WarmRaces).ToList();
        if (counted.Count < 4)
        {
            return null;
        }
        var half = counted.Count / 2;
        var early = counted.Take(half).ToList();
        var late = counted.Skip(half).ToList();
        var grew = new List<string>();
        foreach (var level in late.Select(s => s.Level).Distinct())
        {
            var before = early.Where(s => s.Level == level).ToList();
            if (before.Count == 0)
            {
                continue;
            }
            var objectsEarly = before.Max(s => s.Census.LiveObjects);
            var objectsLate = late.Where(s => s.Level == level).Max(s => s.Census.LiveObjects);
            if (objectsLate > (objectsEarly * ObjectMargin) + ObjectSlack)
            {
                grew.Add($"live objects{(level.Length > 0 ? $" on {level}" : "")} from at most {objectsEarly} to {objectsLate}");
            }
        }
        var heapEarly = early.Max(s => s.Census.HeapBytes);
        var heapLate = late.Max(s => s.Census.HeapBytes);
        if (heapLate > (heapEarly * HeapMargin) + HeapSlack)
        {
            grew.Add(string.Create(CultureInfo.InvariantCulture, $"heap from at most {heapEarly / 1048576.0:F1} MB to {heapLate / 1048576.0:F1} MB"));
        }
        return grew.Count == 0 ? null : string.Join(" and ", grew);
    }

    /// <summary>The closing line of the series.</summary>
    public string Verdict()
    {
        var counted = Samples.Where(s => s.Race >= WarmRaces).ToList();
        if (counted.Count < 4)
        {
            return $"soak: too few samples past race {WarmRaces} to judge ({counted.Count}); run more races or sample more often";
        }
        var first = counted[0];
        var last = counted[^1];
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"live objects {first.Census.LiveObjects} at race {first.Race}, {last.Census.LiveObjects} at race {last.Race}; heap {first.Census.HeapBytes / 1048576.0:F1} MB, {last.Census.HeapBytes / 1048576.0:F1} MB");
        return Growth() is { } grew ? $"soak: GREW: {grew} ({figures})" : $"soak: flat from race {first.Race} to race {last.Race} ({figures})";
    }
}
