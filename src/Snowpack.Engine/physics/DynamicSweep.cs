using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Snowpack.Platform;

/// <summary>
/// Which colliders carried by bodies might overlap each other this step: a sweep along z (the
/// way a course runs) over their boxes, kept sorted from step to step so re-sorting is nearly
/// free. Checking every such collider against every other grew with the square of the racers;
/// the sweep grows with the racers plus the pairs that really share a stretch of z. The pairs
/// come out ordered by (first index, second index), the order the full check visited them in,
/// so trigger events keep their order.
/// </summary>
internal sealed class DynamicSweep
{
    // Sized on the first step for a race's racers and their crowding at a gate, so the arrays
    // do not grow mid-race; not before, as the level checks make worlds that never step.
    private const int FirstColliders = 64;
    private const int FirstPairs = 512;
    private const int SmallSort = 32;

    private int[] _order = [];
    private float[] _minZ = [];
    private float[] _maxZ = [];
    private long[] _pairs = [];
    private int _count;
    private int _cursor;

    public int PairCount { get; private set; }

    /// <summary>Whether this step's pairs are read off by index (<see cref="MeetMask"/>) rather than taken from <see cref="Next"/>.</summary>
    public bool Direct { get; private set; }

    /// <summary>
    /// The partners after <paramref name="first"/> whose closed z ranges meet its own, one bit
    /// each (bit j for collider j), worked out four at a time with no branch to guess, so a
    /// step's handful of racers costs no mispredicted jumps. Only for a direct step (at most
    /// <see cref="MaskedUpTo"/> colliders).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public ulong MeetMask(int first)
    {
        var n = _count;
        var lo = Vector128.Create(_minZ[first]);
        var hi = Vector128.Create(_maxZ[first]);
        ref var minZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
        ref var maxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
        ulong mask = 0;
        // The arrays are whole blocks of four long (see Build): the last block reads only its own slack.
        for (var j = 0; j < n; j += 4)
        {
            var meet = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minZ, (nuint)j), hi)
                & Vector128.LessThanOrEqual(lo, Vector128.LoadUnsafe(ref maxZ, (nuint)j));
            mask |= (ulong)meet.ExtractMostSignificantBits() << j;
        }
        // Only the partners after it, and none past the last.
        var after = first == 63 ? 0UL : ~0UL << (first + 1);
        var inRange = n == 64 ? ~0UL : (1UL << n) - 1;
        return mask & after & inRange;
    }

    /// <summary>Up to how many colliders a direct step's pairs can be read off as bits.</summary>
    public const int MaskedUpTo = 64;

    /// <summary>Up to how many colliders the pairs are read off by index rather than swept (no more than can be read off as bits).</summary>
    public int DirectUpTo
    {
        get => _directUpTo;
        set => _directUpTo = Math.Clamp(value, 0, MaskedUpTo);
    }

    private int _directUpTo = 16;

    /// <summary>Finds the pairs of <paramref name="dynamic"/> whose boxes share some z.</summary>
    public void Build(List<Collider> dynamic)
    {
        var n = dynamic.Count;
        if (_pairs.Length == 0)
        {
            _pairs = new long[FirstPairs];
        }
        if (n > _order.Length)
        {
            // Whole blocks of four, for the masks' loads.
            var size = (Math.Max(FirstColliders, Math.Max(n, _order.Length * 2)) + 3) & ~3;
            _order = new int[size];
            _minZ = new float[size];
            _maxZ = new float[size];
            _count = 0;
        }
        if (n != _count)
        {
            // A collider came or went: the indices mean other colliders now, start from scratch.
            for (var i = 0; i < n; i++)
            {
                _order[i] = i;
            }
            _count = n;
        }
        var unordered = false;
        for (var i = 0; i < n; i++)
        {
            var b = dynamic[i].CachedBounds;
            var min = b.min.Z;
            var max = b.max.Z;
            _minZ[i] = min;
            _maxZ[i] = max;
            unordered |= float.IsNaN(min) || float.IsNaN(max);
        }
        // Insertion sort: racers move a little each step, so the order from last step is nearly right.
        for (var a = 1; a < n; a++)
        {
            var item = _order[a];
            var key = _minZ[item];
            var b = a - 1;
            while (b >= 0 && _minZ[_order[b]] > key)
            {
                _order[b + 1] = _order[b];
                b--;
            }
            _order[b + 1] = item;
        }
        _cursor = 0;
        PairCount = 0;
        // A race's handful: the sweep's pairs are exactly those whose closed z ranges meet,
        // whatever the order, so they are read off by index instead. Not with a NaN about,
        // which stops the sweep early and makes its pairs depend on the order it was in.
        Direct = n <= DirectUpTo && !unordered;
        if (Direct)
        {
            return;
        }
        for (var a = 0; a < n; a++)
        {
            var ia = _order[a];
            var end = _maxZ[ia];
            for (var b = a + 1; b < n && _minZ[_order[b]] <= end; b++)
            {
                var ib = _order[b];
                Add(ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia);
            }
        }
        // A race's few pairs: an insertion sort beats the general one there (the keys are
        // distinct, so either gives the same order); a crowd takes the general one.
        if (PairCount > SmallSort)
        {
            Array.Sort(_pairs, 0, PairCount);
            return;
        }
        var pairs = _pairs;
        for (var a = 1; a < PairCount; a++)
        {
            var item = pairs[a];
            var b = a - 1;
            while (b >= 0 && pairs[b] > item)
            {
                pairs[b + 1] = pairs[b];
                b--;
            }
            pairs[b + 1] = item;
        }
    }

    /// <summary>The next partner after <paramref name="first"/> that shares z with it, in increasing index; false when there is none left.</summary>
    public bool Next(int first, out int second)
    {
        if (_cursor < PairCount && (int)(_pairs[_cursor] >> 32) == first)
        {
            second = (int)_pairs[_cursor++];
            return true;
        }
        second = -1;
        return false;
    }

    private void Add(long pair)
    {
        if (PairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }
        _pairs[PairCount++] = pair;
    }
}
