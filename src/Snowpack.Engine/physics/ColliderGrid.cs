namespace Snowpack.Platform;

/// <summary>
/// Grids over x and z holding the colliders no body carries (the level's zones, walls and
/// planes). The finest grid has <see cref="CellSize"/> cells; each coarser one has cells
/// <see cref="LevelFactor"/> times wider. A collider sits in every cell its box covers on the
/// finest grid where that is at most <see cref="MaxCellsPerCollider"/> cells, so a whole plane
/// lives in a few coarse cells instead of on a list every query reads, and a query's cost
/// stays the same however long the level is. Only a box too big for the coarsest grid (or not
/// finite) goes on that list. Moving a collider costs nothing unless it crosses into other cells.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 4f;
    public const int MaxCellsPerCollider = 64;
    public const int LevelFactor = 8;

    // 4, 32, 256 and 2048 units: the coarsest takes a box of 16 km on a side before the list does.
    public const int LevelCount = 4;

    // Keeps cell maths in int range for absurd or infinite boxes; such boxes go to the unbounded list.
    internal const float CoordLimit = 1e6f;

    private readonly Level[] _levels = new Level[LevelCount];
    private readonly List<Collider> _unbounded = new();

    // Moves on every filing and unfiling: a cached query is good only while it stands still.
    private int _version;

    /// <summary>Whether cached queries may be handed back; off, every query reads its cells (for tests that compare).</summary>
    public bool Reuse { get; set; } = true;

    public ColliderGrid()
    {
        var size = CellSize;
        for (var i = 0; i < LevelCount; i++)
        {
            _levels[i] = new Level(size);
            size *= LevelFactor;
        }
    }

    /// <summary>The grid level a collider is in (0 the finest), or -1 on the unbounded list; for tests.</summary>
    internal static int LevelOf(Collider c) => c.InGrid ? c.GridLevel : int.MinValue;

    public void Place(Collider c)
    {
        var b = c.CachedBounds;
        int level = -1, x0 = 0, z0 = 0, x1 = 0, z1 = 0;
        for (var i = 0; i < LevelCount; i++)
        {
            if (!_levels[i].Range(b, out x0, out z0, out x1, out z1))
            {
                break;
            }
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider)
            {
                level = i;
                break;
            }
        }
        if (c.InGrid)
        {
            if (level < 0 && c.GridLevel < 0)
            {
                return;
            }
            if (level == c.GridLevel && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1)
            {
                return;
            }
            Remove(c);
        }
        _version++;
        // A level whose cells would have to spread too far hands the collider to a coarser one.
        while (level >= 0 && !_levels[level].Add(c, x0, z0, x1, z1))
        {
            level = level + 1 < LevelCount && _levels[level + 1].Range(b, out x0, out z0, out x1, out z1) ? level + 1 : -1;
        }
        c.InGrid = true;
        c.GridLevel = (sbyte)level;
        if (level < 0)
        {
            _unbounded.Add(c);
            return;
        }
        c.CellX0 = x0;
        c.CellZ0 = z0;
        c.CellX1 = x1;
        c.CellZ1 = z1;
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }
        c.InGrid = false;
        _version++;
        if (c.GridLevel < 0)
        {
            _unbounded.Remove(c);
            return;
        }
        _levels[c.GridLevel].Remove(c);
    }

    /// <summary>Appends each collider whose cells the box's x/z footprint touches, once (y is not checked).</summary>
    public void Query(Bounds box, int stamp, ColliderBuffer into)
    {
        CollectUnbounded(stamp, into);
        var min = box.min;
        var max = box.max;
        // Coarse to fine: the big colliders first, as they came first when they were on one list.
        for (var i = LevelCount - 1; i >= 0; i--)
        {
            var level = _levels[i];
            if (level.Population > 0)
            {
                level.Clamp(min, max, out var x0, out var z0, out var x1, out var z1);
                level.Collect(x0, z0, x1, z1, stamp, into);
            }
        }
    }

    /// <summary>
    /// The same colliders, in the same order, as <see cref="Query(Bounds, int, ColliderBuffer)"/>
    /// gives, kept in <paramref name="cache"/>: while no collider has been filed or unfiled since
    /// and the box's corners stay within the stretch of x and z that covers the same cells on
    /// every grid, the list is handed back as it is. A racer crosses into other cells a few
    /// times a second, so most steps read no cells at all.
    /// </summary>
    // Inlined: the step asks this several times per racer, and most times the answer is the kept one.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public ColliderBuffer Query(Bounds box, int stamp, GridQuery cache)
    {
        var min = box.min;
        var max = box.max;
        if (cache.Version == _version && Reuse && cache.Holds(min, max))
        {
            return cache.Found;
        }
        return Refill(min, max, stamp, cache);
    }

    private ColliderBuffer Refill(Vector3 min, Vector3 max, int stamp, GridQuery cache)
    {
        var found = cache.Found;
        found.Clear();
        CollectUnbounded(stamp, found);
        cache.Open();
        var finite = true;
        for (var i = LevelCount - 1; i >= 0; i--)
        {
            var level = _levels[i];
            if (level.Population > 0)
            {
                finite &= level.Clamp(min, max, out var x0, out var z0, out var x1, out var z1);
                level.Collect(x0, z0, x1, z1, stamp, found);
                level.Narrow(cache, x0, z0, x1, z1);
            }
        }
        // A box past the coordinate limit reads whole grids: it is read afresh every time.
        cache.Version = finite ? _version : _version - 1;
        return found;
    }

    private void CollectUnbounded(int stamp, ColliderBuffer into)
    {
        for (var i = 0; i < _unbounded.Count; i++)
        {
            var c = _unbounded[i];
            if (c.QueryStamp != stamp)
            {
                c.QueryStamp = stamp;
                into.Add(c);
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

    /// <summary>
    /// One grid level: square cells in a dense array over the part of the world that holds
    /// colliders, grown as colliders arrive (a query then indexes straight into its cells). The
    /// array never takes more than <see cref="MaxCells"/> cells; a collider that would stretch it
    /// further goes to a coarser level.
    /// </summary>
    private sealed class Level(float cellSize)
    {
        private readonly float _cellSize = cellSize;

        // The cell sizes are powers of two, so this product is exactly the quotient (and cheaper).
        private readonly float _perCell = float.IsPow2(cellSize) ? 1f / cellSize : throw new ArgumentException("Cell sizes are powers of two.", nameof(cellSize));

        public const int MaxCells = 1 << 16;

        // Room for a cell's own zones and a few roaming ones, so a zone walking into a crowded
        // cell does not grow its list mid-race.
        private const int CellCapacity = 8;

        private List<Collider>?[] _cells = [];
        private int _ox;
        private int _oz;
        private int _w;
        private int _h;

        /// <summary>How many colliders are in this grid; a query skips an empty one.</summary>
        public int Population { get; private set; }

        /// <summary>Files <paramref name="c"/> in every cell of the range; false (and nothing filed) when the array may not grow that far.</summary>
        public bool Add(Collider c, int x0, int z0, int x1, int z1)
        {
            if (!Cover(x0, z0, x1, z1))
            {
                return false;
            }
            Population++;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var i = (z - _oz) * _w + (x - _ox);
                    _cells[i]!.Add(c);
                }
            }
            return true;
        }

        public void Remove(Collider c)
        {
            Population--;
            for (var x = c.CellX0; x <= c.CellX1; x++)
            {
                for (var z = c.CellZ0; z <= c.CellZ1; z++)
                {
                    _cells[(z - _oz) * _w + (x - _ox)]!.Remove(c);
                }
            }
        }

        /// <summary>The cells the box covers, cut to the array (where the box is not finite: the whole array).</summary>
        public bool Clamp(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
        {
            var finite = Range(min, max, out x0, out z0, out x1, out z1);
            if (!finite)
            {
                x0 = _ox;
                z0 = _oz;
                x1 = _ox + _w - 1;
                z1 = _oz + _h - 1;
            }
            x0 = Math.Max(x0, _ox);
            z0 = Math.Max(z0, _oz);
            x1 = Math.Min(x1, _ox + _w - 1);
            z1 = Math.Min(z1, _oz + _h - 1);
            return finite;
        }

        /// <summary>
        /// Cuts the cache's stretches down to the corner positions that give the same clamped
        /// cells here: a min corner left of the array clamps to its first column whatever it is,
        /// a max corner right of it to its last.
        /// </summary>
        public void Narrow(GridQuery cache, int x0, int z0, int x1, int z1)
        {
            var size = _cellSize;
            cache.MinX.Narrow(x0 == _ox ? float.NegativeInfinity : x0 * size, (x0 + 1) * size);
            cache.MinZ.Narrow(z0 == _oz ? float.NegativeInfinity : z0 * size, (z0 + 1) * size);
            cache.MaxX.Narrow(x1 * size, x1 == _ox + _w - 1 ? float.PositiveInfinity : (x1 + 1) * size);
            cache.MaxZ.Narrow(z1 * size, z1 == _oz + _h - 1 ? float.PositiveInfinity : (z1 + 1) * size);
        }

        public void Collect(int x0, int z0, int x1, int z1, int stamp, ColliderBuffer into)
        {
            var cells = _cells;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var cell = cells[(z - _oz) * _w + (x - _ox)]!;
                    if (cell.Count > 0)
                    {
                        ColliderGrid.Collect(cell, stamp, into);
                    }
                }
            }
        }

        public bool Range(Bounds b, out int x0, out int z0, out int x1, out int z1) => Range(b.min, b.max, out x0, out z0, out x1, out z1);

        private bool Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
        {
            if (!(min.X > -CoordLimit && max.X < CoordLimit && min.Z > -CoordLimit && max.Z < CoordLimit))
            {
                x0 = z0 = x1 = z1 = 0;
                return false;
            }
            var per = _perCell;
            x0 = (int)MathF.Floor(min.X * per);
            z0 = (int)MathF.Floor(min.Z * per);
            x1 = (int)MathF.Floor(max.X * per);
            z1 = (int)MathF.Floor(max.Z * per);
            return true;
        }

        /// <summary>Grows the array to take the range, with room to spare so that moving zones rarely make it grow again.</summary>
        private bool Cover(int x0, int z0, int x1, int z1)
        {
            if (_w > 0 && x0 >= _ox && z0 >= _oz && x1 < _ox + _w && z1 < _oz + _h)
            {
                return true;
            }
            // Only the sides the range reaches past grow, each with room to spare.
            const int Slack = 4;
            int nx0 = x0 - Slack, nz0 = z0 - Slack, nx1 = x1 + Slack, nz1 = z1 + Slack;
            if (_w > 0)
            {
                nx0 = x0 < _ox ? nx0 : _ox;
                nz0 = z0 < _oz ? nz0 : _oz;
                nx1 = x1 > _ox + _w - 1 ? nx1 : _ox + _w - 1;
                nz1 = z1 > _oz + _h - 1 ? nz1 : _oz + _h - 1;
            }
            var w = (long)nx1 - nx0 + 1;
            var h = (long)nz1 - nz0 + 1;
            if (w * h > MaxCells)
            {
                return false;
            }
            var cells = new List<Collider>?[w * h];
            for (var z = 0; z < _h; z++)
            {
                Array.Copy(_cells, z * _w, cells, (_oz + z - nz0) * w + (_ox - nx0), _w);
            }
            // Every cell of the covered area is made now, while the level is built, so a zone
            // that roams (a pig's) never makes one or grows one mid-race.
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] ??= new List<Collider>(CellCapacity);
            }
            _cells = cells;
            _ox = nx0;
            _oz = nz0;
            _w = (int)w;
            _h = (int)h;
            return true;
        }
    }
}

/// <summary>One caller's own grid query: what it last found, and where its box's corners may go while that still holds.</summary>
// The query is its own list of what it found: a kept query is handed back without a hop to another object.
internal sealed class GridQuery : ColliderBuffer
{
    public ColliderBuffer Found => this;

    public int Version = -1;

    // For each corner coordinate, the stretch [From, To) in which it covers the same cells.
    public Stretch MinX;
    public Stretch MinZ;
    public Stretch MaxX;
    public Stretch MaxZ;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Holds(Vector3 min, Vector3 max) => MinX.Holds(min.X) && MinZ.Holds(min.Z) && MaxX.Holds(max.X) && MaxZ.Holds(max.Z);

    /// <summary>Before the grids narrow it: the coordinate limit, within which cells are worked out at all.</summary>
    public void Open()
    {
        MinX = MinZ = MaxX = MaxZ = new Stretch(-ColliderGrid.CoordLimit, ColliderGrid.CoordLimit);
        // Range wants min > -limit: the stretch starts just above it.
        MinX.From = MinZ.From = MathF.BitIncrement(-ColliderGrid.CoordLimit);
    }

    public struct Stretch(float from, float to)
    {
        // The cell of a coordinate is the floor of its product with a power of two, exact
        // unless that product is tiny; a tiny negative one may round to -0 and floor to cell 0
        // rather than -1, so a stretch that ends at 0 stops short of the tiny negatives.
        private const float Tiny = 1e-30f;

        public float From = from;
        public float To = to;

        public readonly bool Holds(float v) => v >= From && v < To;

        public void Narrow(float from, float to)
        {
            From = MathF.Max(From, from);
            To = MathF.Min(To, to == 0f ? -Tiny : to);
        }
    }
}

/// <summary>
/// The colliders a grid query gathers, for the step to walk. A plain list of colliders pays a
/// covariance check on every store (the array could be of a subclass), about a tenth of a
/// physics step; entries wrapped in a struct store without one.
/// </summary>
internal class ColliderBuffer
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
