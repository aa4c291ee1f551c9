namespace Snowpack.Platform;

/// <summary>
/// The overlapping pairs a physics world tracks, by key, in numbered slots. The slot order is the
/// order the step walks them in for the pairs that ended, so it is kept the way a dictionary keeps
/// its entries: a new pair takes the slot freed last, else the next unused one, and growing
/// keeps every pair in its slot. A step finds each overlapping pair again here, so a lookup is a
/// multiply, a shift and a short chain, with no comparer or enumerator.
/// </summary>
/// <typeparam name="T">What is kept per pair.</typeparam>
internal sealed class PairTable<T>
    where T : struct
{
    private Slot[] _slots = [];
    // Per bucket, the first slot of its chain plus one (0: an empty bucket).
    private int[] _buckets = [];
    private int _shift;
    private int _used;
    private int _free = -1;

    /// <summary>How many pairs are kept.</summary>
    public int Count { get; private set; }

    /// <summary>How many slots have ever been used: every kept pair sits below this.</summary>
    public int Used => _used;

    /// <summary>Makes room for <paramref name="capacity"/> pairs, so none of the first that many grows the table.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (_slots.Length < capacity)
        {
            Grow(capacity);
        }
    }

    /// <summary>The value kept for <paramref name="key"/>, added as default (in the slot a dictionary would give it) when there was none.</summary>
    public ref T GetOrAdd(long key, out bool exists)
    {
        if (_slots.Length > 0)
        {
            for (var i = _buckets[Bucket(key)] - 1; i >= 0; i = _slots[i].Next)
            {
                if (_slots[i].Key == key)
                {
                    exists = true;
                    return ref _slots[i].Value;
                }
            }
        }
        exists = false;
        int slot;
        if (_free >= 0)
        {
            slot = _free;
            _free = _slots[slot].Next;
        }
        else
        {
            if (_used == _slots.Length)
            {
                Grow(Math.Max(4, _slots.Length * 2));
            }
            slot = _used++;
        }
        var bucket = Bucket(key);
        ref var s = ref _slots[slot];
        s.Key = key;
        s.Live = true;
        s.Value = default;
        s.Next = _buckets[bucket] - 1;
        _buckets[bucket] = slot + 1;
        Count++;
        return ref s.Value;
    }

    /// <summary>Whether slot <paramref name="slot"/> (below <see cref="Used"/>) holds a pair.</summary>
    public bool IsLive(int slot) => _slots[slot].Live;

    public long KeyAt(int slot) => _slots[slot].Key;

    public ref T ValueAt(int slot) => ref _slots[slot].Value;

    /// <summary>Lets the pair in <paramref name="slot"/> go; its slot is the next one a new pair takes.</summary>
    public void RemoveAt(int slot)
    {
        ref var s = ref _slots[slot];
        var bucket = Bucket(s.Key);
        var prev = -1;
        for (var i = _buckets[bucket] - 1; i != slot; i = _slots[i].Next)
        {
            prev = i;
        }
        if (prev < 0)
        {
            _buckets[bucket] = s.Next + 1;
        }
        else
        {
            _slots[prev].Next = s.Next;
        }
        s.Live = false;
        // Let go of what the pair referred to.
        s.Value = default;
        s.Next = _free;
        _free = slot;
        Count--;
    }

    private int Bucket(long key) => (int)((ulong)(key * -7046029254386353131L) >> _shift);

    private void Grow(int capacity)
    {
        var slots = new Slot[capacity];
        Array.Copy(_slots, slots, _used);
        _slots = slots;
        // Twice as many buckets as slots, a power of two.
        var bits = 1;
        while ((1 << bits) < capacity * 2)
        {
            bits++;
        }
        _buckets = new int[1 << bits];
        _shift = 64 - bits;
        for (var i = 0; i < _used; i++)
        {
            if (_slots[i].Live)
            {
                var bucket = Bucket(_slots[i].Key);
                _slots[i].Next = _buckets[bucket] - 1;
                _buckets[bucket] = i + 1;
            }
        }
    }

    private struct Slot
    {
        public long Key;
        // The next slot in its bucket's chain, or in the free list; -1 at the end.
        public int Next;
        public bool Live;
        public T Value;
    }
}
