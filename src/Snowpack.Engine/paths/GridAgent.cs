namespace Snowpack.Platform;

/// <summary>
/// Walks its object over a surface towards a destination, around the walls standing on it.
/// The surface (a plane's collider; by default the ground under the agent when it first needs
/// one) is cut into cells of <see cref="cellSize"/> and searched with A*. The path is searched
/// again when the destination has moved more than a cell since the last search, and every
/// <see cref="repathInterval"/> seconds. The agent moves in Update, in game time, on x and z
/// only; its height is left to the physics (or to whatever placed it).
/// </summary>
public sealed class GridAgent : Component
{
    private readonly List<Vector3> _corners = new(32);
    private readonly List<Collider> _scratch = new();
    private WalkGrid? _grid;
    private Transform? _target;
    private Vector3 _point;
    private bool _hasDestination;
    private bool _needPath = true;
    private Vector3 _pathGoal;
    private float _sinceRepath;
    private int _next;
    // The heading last turned to in full and the rotation that left the agent with: while both
    // still hold, the turn is done and the frame skips the look-rotation maths.
    private Vector3 _facedHeading = new(float.NaN);
    private Quaternion _facedRotation;

    /// <summary>The collider walked on; null picks the ground under the agent.</summary>
    public Collider? surface { get; set; }

    /// <summary>World units per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the agent turns towards where it walks.</summary>
    public float angularSpeed { get; set; } = 720f;

    public bool updateRotation { get; set; } = true;

    public float cellSize { get; set; } = 1f;

    /// <summary>Walls are widened by this much, so the agent's body clears them.</summary>
    public float radius { get; set; } = 0.3f;

    /// <summary>Colliders between a step above the surface and this height over it block the way.</summary>
    public float clearance { get; set; } = 2f;

    public float stoppingDistance { get; set; } = 0.1f;

    public float repathInterval { get; set; } = 0.5f;

    /// <summary>Holds the agent in place; it keeps its path and walks on when cleared.</summary>
    public bool isStopped { get; set; }

    /// <summary>The transform the agent walks to, if it was given one.</summary>
    public Transform? destination => _target;

    public bool hasPath => _hasDestination && _next < _corners.Count;

    /// <summary>The corners still ahead, the last one being the destination (or the nearest reachable spot).</summary>
    public IReadOnlyList<Vector3> corners => _corners;

    /// <summary>Searches run so far.</summary>
    public int PathSearches { get; private set; }

    /// <summary>Distance along the path still to walk; 0 with no destination.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasDestination)
            {
                return 0f;
            }
            if (_needPath)
            {
                return float.PositiveInfinity;
            }
            var here = transform.position;
            var total = 0f;
            for (var i = _next; i < _corners.Count; i++)
            {
                var c = _corners[i];
                total += DistanceXZ(here, c);
                here = c;
            }
            return total;
        }
    }

    /// <summary>Walk to the target and follow it as it moves.</summary>
    public void SetDestination(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _hasDestination = true;
        _needPath = true;
    }

    /// <summary>Walk to a fixed point.</summary>
    public void SetDestination(Vector3 point)
    {
        _target = null;
        _point = point;
        _hasDestination = true;
        _needPath = true;
    }

    public void ClearDestination()
    {
        _target = null;
        _hasDestination = false;
        _corners.Clear();
        _next = 0;
    }

    /// <summary>Rebuilds the walkable cells, after walls on the surface moved or the surface changed.</summary>
    public void RebuildGrid()
    {
        _grid = null;
        _needPath = true;
    }

    protected internal override void Update()
    {
        if (!_hasDestination)
        {
            return;
        }
        if (_target is not null && _target.gameObject.IsDestroyed)
        {
            ClearDestination();
            return;
        }
        var goal = _target?.position ?? _point;
        _sinceRepath += Time.deltaTime;
        if (_needPath || _sinceRepath >= repathInterval || DistanceXZ(goal, _pathGoal) > cellSize)
        {
            Repath(goal);
        }
        if (!isStopped)
        {
            Walk(Time.deltaTime);
        }
    }

    private void Repath(Vector3 goal)
    {
        _needPath = false;
        _sinceRepath = 0f;
        _pathGoal = goal;
        _next = 0;
        var here = transform.position;
        var grid = GridFor(here);
        PathSearches++;
        if (grid is null)
        {
            // Nothing to walk on that we know of: head straight for it.
            _corners.Clear();
            _corners.Add(new Vector3(goal.X, here.Y, goal.Z));
            return;
        }
        grid.FindPath(here, goal, here.Y, _corners);
    }

    private WalkGrid? GridFor(Vector3 here)
    {
        var want = surface;
        if (want is null && _grid is not null && _grid.Surface.isActiveAndEnabled)
        {
            return _grid;
        }
        if (want is null)
        {
            Engine.Physics.GroundHeight(here + new Vector3(0f, Engine.Physics.StepHeight, 0f), out _, out want);
            if (want is null)
            {
                return null;
            }
        }
        if (_grid is null || _grid.Surface != want)
        {
            _grid = WalkGrid.Build(Engine.Physics, want, cellSize, radius, clearance, _scratch);
        }
        return _grid;
    }

    private void Walk(float dt)
    {
        if (_next >= _corners.Count || speed <= 0f || dt <= 0f)
        {
            return;
        }
        var t = transform;
        var pos = t.position;
        // Read while the world values are fresh: moving the agent leaves its world rotation as
        // it is, so this saves working the placement out again only to compare and turn.
        var rotation = t.rotation;
        var start = pos;
        var budget = speed * dt;
        var heading = Vector3.Zero;
        var last = _corners.Count - 1;
        while (budget > 0f && _next <= last)
        {
            var c = _corners[_next];
            var to = new Vector3(c.X - pos.X, 0f, c.Z - pos.Z);
            var d = to.Length();
            if (_next == last && d <= stoppingDistance)
            {
                break;
            }
            if (d > 1e-6f)
            {
                heading = to / d;
            }
            if (d <= budget)
            {
                pos = new Vector3(c.X, pos.Y, c.Z);
                budget -= d;
                if (_next == last)
                {
                    break;
                }
                _next++;
            }
            else
            {
                pos += heading * budget;
                budget = 0f;
            }
        }
        if (pos != start)
        {
            t.position = pos;
        }
        if (updateRotation && heading != Vector3.Zero && (heading != _facedHeading || rotation != _facedRotation))
        {
            var look = MathEx.LookRotation(heading);
            var turned = MathEx.RotateTowards(rotation, look, angularSpeed * dt);
            t.rotation = turned;
            _facedHeading = turned == look ? heading : new Vector3(float.NaN);
            _facedRotation = t.rotation;
        }
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
