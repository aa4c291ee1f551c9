namespace Snowpack.Platform;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> in Update, in game time: a time scale of
/// 0 holds it, and disabling the component pauses it where it is. The whole trip takes the
/// path's length divided by <see cref="speed"/>, and <see cref="ease"/> shapes progress over the
/// whole trip (Linear keeps the speed constant). The waypoints are read when the movement
/// starts. Handlers of <see cref="MovementEnded"/> are never dropped by the follower: each one
/// added runs at the end of every later movement, in the order added.
/// </summary>
public sealed class PathFollower : Component
{
    private Vector3[] _points = new Vector3[8];
    private float[] _distance = new float[8];
    private int _count;
    private float _length;
    private float _travelled;
    // The facing along the leg last placed on, and that leg: a leg's facing holds from its start to its end.
    private int _facedLeg = -1;
    private Quaternion _legFacing;

    public WaypointPath? path { get; set; }

    /// <summary>World units per second along the path.</summary>
    public float speed { get; set; } = 5f;

    public Ease ease { get; set; } = Ease.Linear;

    /// <summary>Turn the object to face along the leg it is on.</summary>
    public bool orientToPath { get; set; }

    /// <summary>
    /// Set: the trip begins where the object stands and heads for the first waypoint, so it
    /// never jumps. Clear: the object is put on the first waypoint when it starts.
    /// </summary>
    public bool startFromCurrentPosition { get; set; } = true;

    public bool IsMoving { get; private set; }

    /// <summary>Share of the trip covered, before easing: 0 at the start, 1 at the end.</summary>
    public float Progress => _length > 0f ? MathEx.Clamp01(_travelled / _length) : IsMoving ? 0f : 1f;

    /// <summary>Runs when a movement reaches the end of its path (not on <see cref="Stop"/>).</summary>
    public event Action? MovementEnded;

    /// <summary>Starts (or restarts) a trip along <see cref="path"/>.</summary>
    public void StartMoving()
    {
        var n = path is null ? 0 : path.Count;
        if (n == 0)
        {
            // Ending at once keeps a rider whose path is missing from waiting forever on a ride that never ends.
            Log.Warning($"PathFollower on '{name}' has no waypoints to follow; the movement ends at once.");
        }
        Ensure(n + 1);
        _count = 0;
        if (startFromCurrentPosition || n == 0)
        {
            _points[_count++] = transform.position;
        }
        for (var i = 0; i < n; i++)
        {
            var p = path!.GetPoint(i);
            if (_count > 0 && Vector3.DistanceSquared(p, _points[_count - 1]) < 1e-10f)
            {
                continue;
            }
            _points[_count++] = p;
        }
        _length = 0f;
        _distance[0] = 0f;
        for (var i = 1; i < _count; i++)
        {
            _length += Vector3.Distance(_points[i - 1], _points[i]);
            _distance[i] = _length;
        }
        _travelled = 0f;
        _facedLeg = -1;
        IsMoving = true;
        if (!startFromCurrentPosition && n > 0)
        {
            transform.position = _points[0];
        }
    }

    public void Play() => StartMoving();

    /// <summary>Stops where it is; the end handlers do not run.</summary>
    public void Stop() => IsMoving = false;

    protected internal override void Update()
    {
        if (!IsMoving)
        {
            return;
        }
        if (speed > 0f)
        {
            _travelled += speed * Time.deltaTime;
        }
        if (_travelled >= _length)
        {
            Place(_length);
            IsMoving = false;
            MovementEnded?.Invoke();
            return;
        }
        var eased = Easing.Evaluate(ease, _travelled / _length) * _length;
        Place(Math.Clamp(eased, 0f, _length));
    }

    private void Place(float distance)
    {
        var last = _count - 1;
        // The leg holding this distance: the last point whose distance is at most it.
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_distance[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        var leg = Math.Min(lo, Math.Max(last - 1, 0));
        Vector3 at;
        if (last == 0 || distance >= _distance[last])
        {
            at = _points[last];
        }
        else
        {
            var span = _distance[leg + 1] - _distance[leg];
            var t = span > 0f ? MathEx.Clamp01((distance - _distance[leg]) / span) : 1f;
            at = Vector3.Lerp(_points[leg], _points[leg + 1], t);
        }
        transform.position = at;
        if (orientToPath && last > 0)
        {
            if (leg != _facedLeg)
            {
                var dir = _points[leg + 1] - _points[leg];
                if (dir.LengthSquared() > 1e-10f)
                {
                    _legFacing = MathEx.LookRotation(dir);
                    _facedLeg = leg;
                }
            }
            if (leg == _facedLeg)
            {
                transform.rotation = _legFacing;
            }
        }
    }

    private void Ensure(int capacity)
    {
        if (_points.Length >= capacity)
        {
            return;
        }
        var size = Math.Max(capacity, _points.Length * 2);
        _points = new Vector3[size];
        _distance = new float[size];
    }
}
