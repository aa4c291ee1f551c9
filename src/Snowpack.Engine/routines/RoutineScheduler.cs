/*
 * Keeps iterator routines and one-shot delayed calls in one table of reusable slots, and _active
 * lists the slots that Resume walks. Start and Invoke take a slot from Allocate. Start runs the
 * routine's first step through Step, which records what the routine yielded, and Resume steps it
 * again once that wait is over. Every ending goes through Kill, which frees the slot but leaves
 * its entry in _active until the end of Resume. A handle pairs a slot index with a version, so it
 * stops matching once the slot is reused.
 */
namespace Snowpack.Platform;

/// <summary>
/// Runs routines and delayed calls. The first step of a routine runs at once; later steps resume
/// in the frame's routine phase. Slots are pooled and versioned, so yielding allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Either Routine or Call is set while the slot is alive, never both, and that is how the stop
    /// methods and Resume tell a routine from a delayed call.
    /// </summary>
    private struct Slot
    {
        public Component? Owner;
        public IEnumerator<Wait>? Routine;
        public Action? Call;
        public WaitKind Kind;
        public double ResumeAt;
        public Func<bool>? Condition;
        /// <summary>
        /// Frame of the last yield or of the Invoke. Resume skips the slot until a later frame, so
        /// work scheduled in frame 10 runs in frame 11 at the earliest, even with a zero delay.
        /// </summary>
        public int YieldFrame;
        public int Version;
        public bool Alive;
    }

    private readonly Engine _engine;
    private Slot[] _slots = new Slot[64];
    private readonly Stack<int> _free = new();
    private readonly List<int> _active = new();
    /// <summary>
    /// Count of slots ever handed out. It never shrinks, and slots at or beyond it have not been
    /// used yet.
    /// </summary>
    private int _used;
    /// <summary>
    /// Set by Kill and cleared once Resume has compacted _active. Removal is put off because Kill
    /// runs while _active is being walked.
    /// </summary>
    private bool _dirty;

    // Cached: a lambda over the slots captures this, and a fresh one per compaction would allocate.
    private readonly Predicate<int> _isDead;

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
        _isDead = i => !_slots[i].Alive;
    }

    internal int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var i in _active)
            {
                if (_slots[i].Alive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        if (!owner.gameObject.activeInHierarchy)
        {
            // Like the engine it stands in for: an inactive object cannot run routines.
            _engine.Log.Warning($"Routine not started: '{owner.gameObject.name}' is inactive.");
            return default;
        }
        var slot = Allocate();
        ref var s = ref _slots[slot];
        s.Owner = owner;
        owner.gameObject.RoutineCount++;
        s.Routine = routine;
        s.Call = null;
        // Taken before the first step, which may end the routine and let its slot go to other work
        // under a newer version.
        var handle = new RoutineHandle(slot, s.Version);
        Step(slot);
        return handle;
    }

    internal RoutineHandle Invoke(Component owner, Action call, float delaySeconds)
    {
        // Unlike Start, this does not ask whether the owner is active.
        var slot = Allocate();
        ref var s = ref _slots[slot];
        s.Owner = owner;
        owner.gameObject.RoutineCount++;
        s.Routine = null;
        s.Call = call;
        s.Kind = WaitKind.Seconds;
        s.ResumeAt = _engine.Time.timeAsDouble + delaySeconds;
        s.YieldFrame = _engine.Time.frameCount;
        return new RoutineHandle(slot, s.Version);
    }

    public bool IsRunning(RoutineHandle h) => h.IsValid && h.Slot < _used && _slots[h.Slot].Version == h.Version && _slots[h.Slot].Alive;

    public void Stop(RoutineHandle h)
    {
        if (IsRunning(h))
        {
            Kill(h.Slot);
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var i in _active)
        {
            if (_slots[i].Alive && _slots[i].Owner == owner && _slots[i].Routine is not null)
            {
                Kill(i);
            }
        }
    }

    internal void CancelInvokes(Component owner)
    {
        foreach (var i in _active)
        {
            if (_slots[i].Alive && _slots[i].Owner == owner && _slots[i].Call is not null)
            {
                Kill(i);
            }
        }
    }

    /// <summary>Deactivation ends routines; delayed calls go on until the object is destroyed.</summary>
    internal void StopAllFor(SceneObject obj, bool includeDelayedCalls)
    {
        // RoutineCount covers delayed calls as well as routines, so above zero the scan must still
        // check each slot.
        if (obj.RoutineCount == 0)
        {
            // Nothing of its own to stop: a level's teardown asks this of every object it holds.
            return;
        }
        foreach (var i in _active)
        {
            if (_slots[i].Alive && _slots[i].Owner?.gameObject == obj && (includeDelayedCalls || _slots[i].Routine is not null))
            {
                Kill(i);
            }
        }
    }

    internal void Resume()
    {
        var frame = _engine.Time.frameCount;
        var now = _engine.Time.timeAsDouble;
        // Routines started during this loop are appended and wait for the next frame.
        var count = _active.Count;
        for (var k = 0; k < count; k++)
        {
            var i = _active[k];
            ref var s = ref _slots[i];
            if (!s.Alive || s.YieldFrame >= frame)
            {
                continue;
            }
            var ready = s.Kind switch
            {
                WaitKind.Seconds => now >= s.ResumeAt - 1e-6,
                WaitKind.Until => s.Condition!(),
                _ => true,
            };
            if (!ready)
            {
                continue;
            }
            if (s.Call is not null)
            {
                var call = s.Call;
                var owner = s.Owner;
                // Freed before the call runs, so the call can schedule itself again and its own
                // handle already reads as finished. Kill clears the slot, hence the copies of call
                // and owner.
                Kill(i);
                if (owner is { IsDestroyed: false })
                {
                    try
                    {
                        call();
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        _engine.ReportFault($"a delayed call of {Engine.Describe(owner)}", e);
                    }
                }
                continue;
            }
            Step(i);
        }
        if (_dirty)
        {
            _active.RemoveAll(_isDead);
            _dirty = false;
        }
    }

    private void Step(int slot)
    {
        var routine = _slots[slot].Routine!;
        var version = _slots[slot].Version;
        var owner = _slots[slot].Owner;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The routine may have stopped itself before throwing, and its slot may already belong
            // to other work, so the version is checked before killing.
            if (_slots[slot].Version == version && _slots[slot].Alive)
            {
                Kill(slot);
            }
            _engine.ReportFault($"a routine of {Engine.Describe(owner)}", e);
            return;
        }
        // Fetched after MoveNext, because the step may start other routines and make Allocate
        // replace the array, which would leave an earlier reference pointing into the old one.
        ref var s = ref _slots[slot];
        if (s.Version != version || !s.Alive)
        {
            // Stopped from inside its own step.
            return;
        }
        if (!more)
        {
            Kill(slot);
            return;
        }
        var wait = routine.Current;
        s.Kind = wait.Kind;
        s.Condition = wait.Condition;
        s.ResumeAt = _engine.Time.timeAsDouble + wait.SecondsToWait;
        s.YieldFrame = _engine.Time.frameCount;
    }

    private int Allocate()
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }
            slot = _used++;
        }
        ref var s = ref _slots[slot];
        // A new version makes handles from the slot's earlier use stale. Zero is skipped on
        // wrap-around, so a live slot never carries the version of a default handle.
        s.Version++;
        if (s.Version == 0)
        {
            s.Version = 1;
        }
        s.Alive = true;
        _active.Add(slot);
        return slot;
    }

    private void Kill(int slot)
    {
        ref var s = ref _slots[slot];
        if (!s.Alive)
        {
            return;
        }
        // Cleared first, so a repeated Kill of this slot returns early and the owner's count drops
        // once per Allocate.
        s.Alive = false;
        if (s.Owner is { } owner)
        {
            owner.gameObject.RoutineCount--;
        }
        s.Owner = null;
        // Disposing an iterator that is suspended at a yield runs its pending finally blocks, so a
        // stopped routine still cleans up.
        s.Routine?.Dispose();
        s.Routine = null;
        s.Call = null;
        s.Condition = null;
        _free.Push(slot);
        _dirty = true;
    }
}
