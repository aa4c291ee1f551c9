using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Tracks in the snow behind every emitting <see cref="Trail"/>: the path is sampled every
/// quarter unit into a ring of points (game time, so a pause freezes them), each pressed onto
/// the ground beneath it, and drawn as a flat ribbon that fades out over the trail's time. The
/// width follows the object's scale, so a growing snowball leaves a widening track. Where
/// there is no ground close below (a jump, a gap) the track breaks instead of bridging it.
/// </summary>
internal sealed class TrailDrawer : ComponentDrawer<Trail>, IRenderHook, IDisposable
{
    private readonly ConditionalWeakTable<Trail, Track> _tracks = new();
    private readonly List<Track> _frame = new(16);

    // The drawers are made with the renderer, on the window's thread: upload the atlas now, not in the first frame that needs it.
    public TrailDrawer() => _ = EffectAtlas.Texture;

    public override RenderPass Pass => RenderPass.Transparent;

    // Each trail only follows its track here; the hook draws them all.
    public override bool MeshesOnly => true;

    public int Order => 10;

    protected override void Draw(Trail trail, RenderContext context)
    {
        if (!_tracks.TryGetValue(trail, out var track))
        {
            track = new Track();
            _tracks.Add(trail, track);
        }
        track.Update(trail, context.Engine);
        if (track.Count > 0 && context.MaybeVisible(track.Newest, trail.time * 12f))
        {
            _frame.Add(track);
        }
    }

    public void Draw(RenderPass pass, RenderContext context)
    {
        if (pass != RenderPass.Transparent || _frame.Count == 0)
        {
            return;
        }
        var view = new EffectView(context);
        var now = context.Engine.Time.timeAsDouble;
        QuadBatch.Begin(EffectAtlas.Texture.Id);
        foreach (var track in _frame)
        {
            track.Emit(now, view);
        }
        QuadBatch.End();
        context.Stats.Batched(EffectAtlas.Texture.Id, text: false);
        _frame.Clear();
    }

    public void Dispose() => EffectAtlas.Unload();

    private sealed class Track
    {
        private const int Capacity = 160;
        private const float Spacing = 0.25f;

        // Farther than this between two samples is a respawn or a teleport, not a track.
        private const float Jump = 4f;

        // Higher than this above the ground leaves no mark.
        private const float MaxLift = 1.1f;

        // Just over the ground, under the blob shadows (0.03).
        private const float Lift = 0.02f;

        private readonly Vector3[] _points = new Vector3[Capacity];
        private readonly float[] _widths = new float[Capacity];
        private readonly double[] _times = new double[Capacity];

        // True where the ribbon does not join this point to the one before.
        private readonly bool[] _breaks = new bool[Capacity];

        // Per point of this frame's ribbon, the distance back along it from the object.
        private readonly float[] _fromHead = new float[Capacity + 1];
        private int _first;
        private int _clearCount;
        private bool _broken = true;

        // A sample is due at once (the first, or the first after a pause in emission), not a spacing later.
        private bool _resume = true;
        private Vector3 _lastSample;
        private Vector3 _head;
        private bool _hasHead;
        private Vector4 _color;
        private float _life = 1f;

        public int Count { get; private set; }

        public Vector3 Newest => _points[(_first + Count - 1) % Capacity];

        public void Update(Trail trail, Engine engine)
        {
            var now = engine.Time.timeAsDouble;
            _color = trail.color;
            _life = MathF.Max(0.01f, trail.time);
            if (trail.ClearCount != _clearCount)
            {
                _clearCount = trail.ClearCount;
                Count = 0;
                _broken = true;
                _resume = true;
            }
            while (Count > 0 && now - _times[_first] > _life)
            {
                _first = (_first + 1) % Capacity;
                Count--;
            }
            _hasHead = false;
            if (!trail.emitting)
            {
                _broken = true;
                _resume = true;
                return;
            }

            var p = trail.transform.position;
            var moved = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_lastSample.X, _lastSample.Z));
            // Ground queries only when a sample is due, not every frame.
            if (_resume || moved >= Spacing)
            {
                _resume = false;
                _lastSample = p;
                if (engine.Physics.GroundHeight(new Vector3(p.X, p.Y + 0.3f, p.Z), out var ground) && p.Y - ground <= MaxLift)
                {
                    var width = trail.width * MathF.Max(0.05f, MathF.Abs(trail.transform.lossyScale.X));
                    Add(new Vector3(p.X, ground + Lift, p.Z), width, now, _broken || moved > Jump);
                    _broken = false;
                }
                else
                {
                    _broken = true;
                }
            }
            if (!_broken && Count > 0)
            {
                // The ribbon reaches the object itself between samples, so it never lags behind.
                _head = new Vector3(p.X, Newest.Y, p.Z);
                _hasHead = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(Newest.X, Newest.Z)) > 0.02f;
            }
        }

        private void Add(Vector3 point, float width, double time, bool breaks)
        {
            if (Count == Capacity)
            {
                _first = (_first + 1) % Capacity;
                Count--;
            }
            var i = (_first + Count) % Capacity;
            _points[i] = point;
            _widths[i] = width;
            _times[i] = time;
            _breaks[i] = breaks || Count == 0;
            Count++;
        }

        public void Emit(double now, in EffectView view)
        {
            var n = Count + (_hasHead ? 1 : 0);
            if (n < 2)
            {
                return;
            }
            _fromHead[n - 1] = 0f;
            for (var k = n - 2; k >= 0; k--)
            {
                _fromHead[k] = _fromHead[k + 1] + Vector3.Distance(Point(k), Point(k + 1));
            }
            Vector3 prevL = default, prevR = default;
            Color prevColor = default;
            for (var k = 0; k < n; k++)
            {
                var p = Point(k);
                var dir = Point(Math.Min(k + 1, n - 1)) - Point(Math.Max(k - 1, 0));
                dir.Y = 0f;
                if (dir.LengthSquared() < 1e-6f)
                {
                    dir = Vector3.UnitZ;
                }
                var side = Vector3.Normalize(new Vector3(dir.Z, 0f, -dir.X)) * (0.5f * Width(k));
                var l = Coordinates.ToRaylib(p - side);
                var r = Coordinates.ToRaylib(p + side);
                if (k > 0)
                {
                    // On a turn tighter than the track is wide, the inner edge would run backwards
                    // and fold the ribbon over itself (spikes): pin it where it was, and the
                    // segment becomes a wedge fanning round it, as a wide brush turning does.
                    var step = Coordinates.ToRaylib(p) - Coordinates.ToRaylib(Point(k - 1));
                    if (Vector3.Dot(l - prevL, step) < 0f)
                    {
                        l = prevL;
                    }
                    if (Vector3.Dot(r - prevR, step) < 0f)
                    {
                        r = prevR;
                    }
                }
                var age = (float)(now - Time(k, now));
                // Old snow fades out; the newest stretch fades in, so the track starts softly under the object instead of with a hard edge.
                var fade = MathEx.Clamp01(1f - age / _life) * MathEx.Clamp01(_fromHead[k] / (0.4f * Width(k)));
                var color = RenderContext.ToColor(_color with { W = _color.W * fade * view.Visibility(p) });
                if (k > 0 && !Breaks(k))
                {
                    QuadBatch.Quad(prevL, prevR, r, l, view.Eye, EffectAtlas.Track, prevColor, color);
                }
                prevL = l;
                prevR = r;
                prevColor = color;
            }
        }

        private Vector3 Point(int k) => k < Count ? _points[(_first + k) % Capacity] : _head;

        private float Width(int k) => _widths[(_first + Math.Min(k, Count - 1)) % Capacity];

        private double Time(int k, double now) => k < Count ? _times[(_first + k) % Capacity] : now;

        private bool Breaks(int k) => k < Count && _breaks[(_first + k) % Capacity];
    }
}
