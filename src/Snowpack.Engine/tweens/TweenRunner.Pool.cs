/*
 * Hands out and takes back the record slots that tweens live in. Allocate takes a freed slot, or
 * else the next unused one, and appends it to the active list; Release only marks it dead, and
 * Compact later moves dead slots to the free stack. A slot is therefore never in both lists, and
 * the new version given at each allocation makes older handles to it stale.
 */
namespace Snowpack.Platform;

public sealed partial class TweenRunner
{
    // ---- the pool --------------------------------------------------------------------------------

    private int Allocate(TweenKind kind, float duration, SceneObject? owner)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _records.Length)
            {
                // Moves the records to a new array, so refs taken before this call no longer reach
                // the live ones.
                Array.Resize(ref _records, _records.Length * 2);
            }
            slot = _used++;
        }
        ref var r = ref _records[slot];
        // Read before the record is wiped, since the count must carry on across reuses.
        var version = r.Version + 1;
        r = default;
        // Zero is skipped when the counter wraps, so a record in use never has version 0.
        r.Version = version == 0 ? 1 : version;
        r.Alive = true;
        r.Kind = kind;
        r.Owner = owner;
        // NaN, infinite and negative durations become 0, which Step finishes at once.
        r.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        r.Ease = Easing.Default;
        r.Loops = 1;
        if (_activeCount == _active.Length)
        {
            Array.Resize(ref _active, _active.Length * 2);
        }
        _active[_activeCount++] = slot;
        _aliveCount++;
        return slot;
    }

    private void Release(int slot)
    {
        ref var r = ref _records[slot];
        // Keeps a second release from lowering _aliveCount twice.
        if (!r.Alive)
        {
            return;
        }
        r.Alive = false;
        // Drop references so a finished tween keeps nothing alive.
        r.Transform = null;
        r.Fill = null;
        r.Owner = null;
        r.Setter = null;
        r.Getter = null;
        r.Complete = null;
        _aliveCount--;
    }

    private void Compact()
    {
        // Nothing ended since the last compaction (every entry in the list is alive): the list
        // is already as it would be made.
        if (_aliveCount == _activeCount)
        {
            return;
        }
        // Packs in place and keeps start order: 5, 2, 7 with 2 dead becomes 5, 7, and 2 goes to
        // the free stack.
        var write = 0;
        for (var k = 0; k < _activeCount; k++)
        {
            var slot = _active[k];
            if (_records[slot].Alive)
            {
                _active[write++] = slot;
            }
            else
            {
                if (_freeCount == _free.Length)
                {
                    Array.Resize(ref _free, _free.Length * 2);
                }
                _free[_freeCount++] = slot;
            }
        }
        _activeCount = write;
    }

    private struct Record
    {
        public int Version;
        public bool Alive;
        public bool Started;
        public bool HasFrom;
        public bool Unscaled;
        public TweenKind Kind;
        public Ease Ease;
        public RotateMode Mode;
        public LoopType LoopType;
        public int Loops;
        public int LoopsDone;
        public int Jumps;
        public float JumpPower;
        public float Duration;
        /// <summary>
        /// Time within the current cycle, not since the start.
        /// </summary>
        public float Elapsed;
        public float Delay;
        public Vector3 From;
        public Vector3 To;
        public Quaternion FromRotation;
        public Quaternion ToRotation;
        public Transform? Transform;
        public IFillTarget? Fill;
        public SceneObject? Owner;
        public Action<float>? Setter;
        public Func<float>? Getter;
        public Action? Complete;
    }
}
