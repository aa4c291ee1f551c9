namespace Snowpack.Platform;

/// <summary>
/// Uniform grid over x and z holding the colliders no body carries (the level's zones, walls
/// and planes). A collider sits in every cell its box covers; one that would cover more than
/// <see cref="MaxCellsPerCollider"/> cells (a whole plane) goes to a short list that every query
/// reads. Moving a collider costs nothing unless it crosses into other cells.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;
    public const int MaxCellsPerCollider = 64;

    // Keeps cell maths in int range for absurd or infinite boxes; such boxes go to the large list.
    private const float CoordLimit = 1e6f;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();

    public void Place(Collider c)
    {
        var b = c.CachedBounds;
        var large = !Range(b, out var x0, out var z0, out var x1, out var z1)
            || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.InGrid)
        {
            if (large && c.InLarge)
            {
                return;
            }
            if (!large && !c.InLarge && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1)
            {
                return;
            }
            Remove(c);
        }
        c.InGrid = true;
        c.InLarge = large;
        if (large)
        {
            _large.Add(c);
            return;
        }
        c.CellX0 = x0;
        c.CellZ0 = z0;
        c.CellX1 = x1;
        c.CellZ1 = z1;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    // Cells stay once made, so a zone moving back and forth allocates only the first time.
                    cell = new List<Collider>(4);
                    _cells.Add(key, cell);
                }
                cell.Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }
        c.InGrid = false;
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
            return;
        }
        for (var x = c.CellX0; x <= c.CellX1; x++)
        {
            for (var z = c.CellZ0; z <= c.CellZ1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var cell))
                {
                    cell.Remove(c);
                }
            }
        }
    }

    /// <summary>Appends each collider whose cells the box's x/z footprint touches, once (y is not checked).</summary>
    public void Query(Bounds box, int stamp, ColliderBuffer into)
    {
        for (var i = 0; i < _large.Count; i++)
        {
            var c = _large[i];
            if (c.QueryStamp != stamp)
            {
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
        var bounded = Range(box, out var x0, out var z0, out var x1, out var z1);
        if (!bounded || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            // A box wider than the populated grid: walking the cells that exist is cheaper.
            foreach (var (key, cell) in _cells)
            {
                var cx = (int)(key >> 32);
                var cz = (int)key;
                if (!bounded || (cx >= x0 && cx <= x1 && cz >= z0 && cz <= z1))
                {
                    Collect(cell, stamp, into);
                }
            }
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var cell))
                {
                    Collect(cell, stamp, into);
                }
            }
        }
    }

    private static void Collect(List<Collider> cell, int stamp, ColliderBuffer into)
    {
        for (var i = 0; i < cell.Count; i++)
        {
            var c = cell[i];
            if (c.QueryStamp != stamp)
            {
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool Range(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.min;
        var max = b.max;
        if (!(min.X > -CoordLimit && max.X < CoordLimit && min.Z > -CoordLimit && max.Z < CoordLimit))
        {
            x0 = z0 = x1 = z1 = 0;
            return false;
        }
        x0 = (int)MathF.Floor(min.X / CellSize);
        z0 = (int)MathF.Floor(min.Z / CellSize);
        x1 = (int)MathF.Floor(max.X / CellSize);
        z1 = (int)MathF.Floor(max.Z / CellSize);
        return true;
    }
}

/// <summary>
/// The colliders a grid query gathers, for the step to walk. A plain list of colliders pays a
/// covariance check on every store (the array could be of a subclass), about a tenth of a
/// physics step; entries wrapped in a struct store without one.
/// </summary>
internal sealed class ColliderBuffer
{
    private Entry[] _items = new Entry[16];

    public int Count { get; private set; }

    public Collider this[int index] => _items[index].Collider;

    public void Add(Collider c)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = new Entry(c);
    }

    /// <summary>Empties the buffer, letting go of the colliders it held.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void EnsureCapacity(int capacity)
    {
        if (_items.Length < capacity)
        {
            Array.Resize(ref _items, capacity);
        }
    }

    private readonly struct Entry(Collider collider)
    {
        public Collider Collider { get; } = collider;
    }
}
