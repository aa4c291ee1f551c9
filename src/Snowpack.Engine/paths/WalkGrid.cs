namespace Snowpack.Platform;

/// <summary>
/// Walkable cells over the top of a surface collider, with an A* search whose buffers are made
/// once with the grid, so searching allocates nothing. A cell is blocked when a solid collider
/// that no body carries stands in it, widened by the agent's radius, between a step above the
/// surface and the agent's clearance height.
/// </summary>
internal sealed class WalkGrid
{
    /// <summary>
    /// Cost of a step between cells that touch at a corner, where a straight step costs 1; costs
    /// are in cells, not world units.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _blocked;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapIndex;
    private readonly float[] _f;
    private readonly int[] _cells;
    // Blocked cells counted over every rectangle from the grid's corner, so whether any cell of
    // a rectangle is blocked is four reads.
    private readonly int[] _blockedBelow;
    private int _heapCount;
    private int _search;

    private WalkGrid(Collider surface, float originX, float originZ, float cellSize, int width, int height, float top)
    {
        Surface = surface;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Height = height;
        Top = top;
        var n = width * height;
        _blocked = new bool[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _f = new float[n];
        _cells = new int[n];
        _blockedBelow = new int[(width + 1) * (height + 1)];
    }

    public Collider Surface { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public float Top { get; }

    /// <summary>
    /// Whether paths over open ground skip the search and the cell walks. Always on in the game;
    /// tests switch it off to check it gives the same paths.
    /// </summary>
    internal bool OpenGroundShortcuts { get; set; } = true;

    /// <summary>Paths found over open ground without a search.</summary>
    internal int OpenGroundPaths { get; private set; }

    public static WalkGrid Build(PhysicsWorld physics, Collider surface, float cellSize, float radius, float clearance, List<Collider> scratch)
    {
        cellSize = MathF.Max(cellSize, 0.05f);
        var b = surface.bounds;
        var top = b.max.Y;
        var width = Math.Max(1, (int)MathF.Ceiling(b.size.X / cellSize - 1e-4f));
        var height = Math.Max(1, (int)MathF.Ceiling(b.size.Z / cellSize - 1e-4f));
        var grid = new WalkGrid(surface, b.min.X, b.min.Z, cellSize, width, height, top);

        var low = top + physics.StepHeight;
        var high = top + MathF.Max(clearance, physics.StepHeight + 0.01f);
        physics.OverlapBox(
            new Vector3(b.center.X, (low + high) / 2f, b.center.Z),
            new Vector3(b.extents.X + radius, (high - low) / 2f, b.extents.Z + radius),
            scratch,
            includeTriggers: false);
        foreach (var c in scratch)
        {
            if (c == surface || c.attachedBody is not null)
            {
                continue;
            }
            var ob = c.bounds;
            grid.Block(ob.min.X - radius, ob.min.Z - radius, ob.max.X + radius, ob.max.Z + radius);
        }
        scratch.Clear();
        grid.CountBlocked();
        return grid;
    }

    private void CountBlocked()
    {
        var stride = Width + 1;
        for (var z = 0; z < Height; z++)
        {
            var row = 0;
            for (var x = 0; x < Width; x++)
            {
                row += _blocked[z * Width + x] ? 1 : 0;
                _blockedBelow[(z + 1) * stride + x + 1] = _blockedBelow[z * stride + x + 1] + row;
            }
        }
    }

    /// <summary>Whether no cell is blocked in the columns and rows given, widened by one cell each way and clamped to the grid.</summary>
    private bool OpenAround(int xa, int za, int xb, int zb)
    {
        var x0 = Math.Max(0, Math.Min(xa, xb) - 1);
        var z0 = Math.Max(0, Math.Min(za, zb) - 1);
        var x1 = Math.Min(Width - 1, Math.Max(xa, xb) + 1) + 1;
        var z1 = Math.Min(Height - 1, Math.Max(za, zb) + 1) + 1;
        var stride = Width + 1;
        return _blockedBelow[z1 * stride + x1] - _blockedBelow[z0 * stride + x1] - _blockedBelow[z1 * stride + x0] + _blockedBelow[z0 * stride + x0] == 0;
    }

    /// <summary>
    /// Whether every cell a walk between the two points could pass through is open, so that
    /// walk, and any walk from the first to a cell between them, is clear without looking. The
    /// points' cells are widened by one, which covers the few units in the last place a sample
    /// along the line can stray by; far from the origin that would not hold, so those take the long way.
    /// </summary>
    private bool OpenBetween(Vector3 a, Vector3 b)
    {
        const float Near = 1e4f;
        if (!OpenGroundShortcuts || !(MathF.Abs(a.X) < Near && MathF.Abs(a.Z) < Near && MathF.Abs(b.X) < Near && MathF.Abs(b.Z) < Near))
        {
            return false;
        }
        var ca = CellOf(a);
        var cb = CellOf(b);
        return OpenAround(ca % Width, ca / Width, cb % Width, cb / Width);
    }

    private void Block(float minX, float minZ, float maxX, float maxZ)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / CellSize));
        // Ceiling minus one leaves out a cell that is only touched at its border: with cells of
        // 0.5 from origin 0, a span from 1 to 2 blocks cells 2 and 3, not 4. A span wholly off the
        // grid gives x0 > x1 and the loop does nothing.
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling((maxX - OriginX) / CellSize) - 1);
        var z1 = Math.Min(Height - 1, (int)MathF.Ceiling((maxZ - OriginZ) / CellSize) - 1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                _blocked[z * Width + x] = true;
            }
        }
    }

    public bool IsBlocked(int cell) => _blocked[cell];

    /// <summary>
    /// Inside must come first, because CellOf would clamp an outside point to an edge cell; off the
    /// grid counts as blocked.
    /// </summary>
    public bool IsBlockedAt(Vector3 p) => !Inside(p) || _blocked[CellOf(p)];

    public bool Inside(Vector3 p) =>
        p.X >= OriginX && p.Z >= OriginZ && p.X <= OriginX + Width * CellSize && p.Z <= OriginZ + Height * CellSize;

    /// <summary>The cell under the point, clamped to the grid.</summary>
    public int CellOf(Vector3 p)
    {
        var x = Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), 0, Width - 1);
        var z = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), 0, Height - 1);
        return z * Width + x;
    }

    public Vector3 CenterOf(int cell, float y) =>
        new(OriginX + (cell % Width + 0.5f) * CellSize, y, OriginZ + (cell / Width + 0.5f) * CellSize);

    /// <summary>
    /// Corners of a walk from <paramref name="from"/> towards <paramref name="to"/> (y set to
    /// <paramref name="y"/>), first corner first, ending on the target or, if it cannot be
    /// reached, on the reachable cell nearest to it.
    /// </summary>
    public void FindPath(Vector3 from, Vector3 to, float y, List<Vector3> corners)
    {
        corners.Clear();
        var targetCell = CellOf(to);
        if (OpenBetween(from, to))
        {
            // Open ground around both ends: the search's path keeps between them (leaving their
            // rectangle costs at least 0.8 more than the best path), every walk along it from
            // the start is clear, so the only corner is the end.
            corners.Add(Inside(to) ? new Vector3(to.X, y, to.Z) : CenterOf(targetCell, y));
            OpenGroundPaths++;
            return;
        }
        var start = NearestFree(CellOf(from));
        var goal = NearestFree(targetCell);
        if (start < 0 || goal < 0)
        {
            return;
        }
        var end = Search(start, goal);
        var count = 0;
        for (var c = end; c != start; c = _parent[c])
        {
            _cells[count++] = c;
        }
        // _cells runs from the end back to just after the start; walk it forwards and keep a
        // corner only where the straight line from the last corner stops being clear.
        var endPoint = end == targetCell && Inside(to) ? new Vector3(to.X, y, to.Z) : CenterOf(end, y);
        var here = new Vector3(from.X, y, from.Z);
        for (var k = count - 1; k > 0; k--)
        {
            var next = k - 1 == 0 ? endPoint : CenterOf(_cells[k - 1], y);
            if (!Clear(here, next))
            {
                here = CenterOf(_cells[k], y);
                corners.Add(here);
            }
        }
        corners.Add(endPoint);
    }

    /// <summary>A* from start to goal; returns the goal, or the closest cell reached when the goal is walled off.</summary>
    private int Search(int start, int goal)
    {
        _search++;
        _heapCount = 0;
        var gx = goal % Width;
        var gz = goal / Width;
        var best = start;
        var bestH = float.MaxValue;
        var width = Width;
        var height = Height;
        Open(start, 0f, Heuristic(start % width, start / width, gx, gz), -1);
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (cur == goal)
            {
                return goal;
            }
            _closed[cur] = _search;
            var cx = cur % width;
            var cz = cur / width;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                    {
                        continue;
                    }
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= width || nz >= height)
                    {
                        continue;
                    }
                    var next = nz * width + nx;
                    if (_blocked[next] || _closed[next] == _search)
                    {
                        continue;
                    }
                    // No squeezing diagonally between two blocked cells.
                    if (dx != 0 && dz != 0 && (_blocked[cz * width + nx] || _blocked[nz * width + cx]))
                    {
                        continue;
                    }
                    var g = _g[cur] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (_seen[next] == _search && g >= _g[next])
                    {
                        continue;
                    }
                    Open(next, g, g + Heuristic(nx, nz, gx, gz), cur);
                }
            }
        }
        return best;
    }

    // Takes the cell's column and row, which the search has at hand: no division per neighbour.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Adds a cell or lowers its cost. A cell already seen must still be in the heap and must not
    /// get a higher f, since it is only moved up; Search ensures both by skipping closed cells and
    /// costs that are no better.
    /// </summary>
    private void Open(int cell, float g, float f, int parent)
    {
        _g[cell] = g;
        _f[cell] = f;
        _parent[cell] = parent;
        if (_seen[cell] != _search)
        {
            _seen[cell] = _search;
            _heap[_heapCount] = cell;
            _heapIndex[cell] = _heapCount;
            _heapCount++;
        }
        Up(_heapIndex[cell]);
    }

    /// <summary>
    /// The heap must not be empty. The last cell takes the root's place and sinks to restore the
    /// order.
    /// </summary>
    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_f[_heap[p]] <= _f[_heap[i]])
            {
                break;
            }
            Swap(i, p);
            i = p;
        }
    }

    private void Down(int i)
    {
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapCount)
            {
                return;
            }
            var r = l + 1;
            var m = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[i]] <= _f[_heap[m]])
            {
                return;
            }
            Swap(i, m);
            i = m;
        }
    }

    /// <summary>
    /// Every move within the heap must update _heapIndex too, or Open would raise the wrong cell.
    /// </summary>
    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapIndex[_heap[a]] = a;
        _heapIndex[_heap[b]] = b;
    }

    /// <summary>The free cell nearest to <paramref name="cell"/>, ring by ring; -1 when every cell is blocked.</summary>
    private int NearestFree(int cell)
    {
        if (!_blocked[cell])
        {
            return cell;
        }
        var cx = cell % Width;
        var cz = cell / Width;
        var maxRing = Math.Max(Width, Height);
        for (var r = 1; r <= maxRing; r++)
        {
            var best = -1;
            var bestD = int.MaxValue;
            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || x < 0 || z < 0 || x >= Width || z >= Height)
                    {
                        continue;
                    }
                    var c = z * Width + x;
                    var d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    // Distance decides only within a ring: a free cell 3 across and 3 along (18)
                    // is taken before one 4 straight across (16), which lies in the next ring.
                    if (!_blocked[c] && d < bestD)
                    {
                        bestD = d;
                        best = c;
                    }
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        return -1;
    }

    /// <summary>Whether the straight walk between two points crosses only free cells.</summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        if (OpenBetween(a, b))
        {
            return true;
        }
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var len = d.Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        for (var s = 0; s <= steps; s++)
        {
            var t = (float)s / steps;
            var p = new Vector3(a.X + d.X * t, 0f, a.Z + d.Y * t);
            if (!Inside(p))
            {
                continue;
            }
            if (_blocked[CellOf(p)])
            {
                return false;
            }
        }
        return true;
    }
}
