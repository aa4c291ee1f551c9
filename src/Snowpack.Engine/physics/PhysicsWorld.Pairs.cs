using System.Numerics;
using System.Runtime.CompilerServices;

namespace Snowpack.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Send puts these names into its fault text, where Enter reads as OnTriggerEnter.
    /// </summary>
    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// The epochs are copies taken at enter. Unregister raises a collider's Epoch, so a copy that
    /// differs marks the pair as stale.
    /// </summary>
    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int EpochA;
        public int EpochB;
        public int LastStep;
    }

    private readonly struct TriggerEvent
    {
        public TriggerEvent(Collider a, int epochA, Collider b, int epochB, Phase phase)
        {
            A = a;
            B = b;
            EpochA = epochA;
            EpochB = epochB;
            Phase = phase;
        }

        public Collider A { get; }

        public Collider B { get; }

        public int EpochA { get; }

        public int EpochB { get; }

        public Phase Phase { get; }
    }

    private void FindPairs()
    {
        _pairsSeen = 0;
        _sweep.Build(_dynamic);
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var d = _dynamic[i];
            var candidates = _grid.Query(d.CachedBounds, ++_queryStamp, d.Near!);
            if (!d.isTrigger)
            {
                // A solid one meets the level's triggers only.
                for (var k = 0; k < candidates.Count; k++)
                {
                    var s = candidates[k];
                    if (s.isTrigger && d.OverlapsShape(s))
                    {
                        Touch(d, s);
                    }
                }
            }
            else if (d.IsSphere)
            {
                // A racer's ball: the most tested shape of a step, against boxes nearly always.
                // Each answer goes into a bit rather than a jump, and the hits are touched after, in
                // the same order: whether a neighbour meets the ball is a guess the processor
                // mostly loses.
                var ball = Unsafe.As<SphereCollider>(d);
                var count = candidates.Count;
                for (var from = 0; from < count; from += 64)
                {
                    var to = Math.Min(count, from + 64);
                    ulong hits = 0;
                    for (var k = from; k < to; k++)
                    {
                        var s = candidates[k];
                        var hit = s.IsSphere ? ball.OverlapsSphere(Unsafe.As<SphereCollider>(s)) : ball.OverlapsBox(s.CachedBounds);
                        hits |= (ulong)(hit ? 1 : 0) << (k - from);
                    }
                    for (; hits != 0; hits &= hits - 1)
                    {
                        Touch(d, candidates[from + BitOperations.TrailingZeroCount(hits)]);
                    }
                }
            }
            else
            {
                for (var k = 0; k < candidates.Count; k++)
                {
                    var s = candidates[k];
                    if (d.OverlapsShape(s))
                    {
                        Touch(d, s);
                    }
                }
            }
            if (_sweep.Direct)
            {
                // The same partners in the same increasing order, read off the bits.
                for (var meets = _sweep.MeetMask(i); meets != 0; meets &= meets - 1)
                {
                    TouchIfOverlapping(d, _dynamic[BitOperations.TrailingZeroCount(meets)]);
                }
                continue;
            }
            while (_sweep.Next(i, out var j))
            {
                TouchIfOverlapping(d, _dynamic[j]);
            }
        }
        _candidates.Clear();
    }

    /// <summary>Two colliders carried by bodies: they meet only when on different bodies, one of them a trigger.</summary>
    private void TouchIfOverlapping(Collider d, Collider e)
    {
        if (e.BodyRef != d.BodyRef && (d.isTrigger || e.isTrigger) && d.OverlapsShape(e))
        {
            Touch(d, e);
        }
    }

    private void Touch(Collider a, Collider b)
    {
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        ref var pair = ref _pairs.GetOrAdd(key, out var exists);
        if (exists && pair.EpochA == pair.A.Epoch && pair.EpochB == pair.B.Epoch)
        {
            if (pair.LastStep != _step)
            {
                _pairsSeen++;
                pair.LastStep = _step;
                _events.Add(new TriggerEvent(pair.A, pair.EpochA, pair.B, pair.EpochB, Phase.Stay));
            }
            return;
        }
        // New, or left over from before one side was switched off: a fresh enter.
        if (!exists || pair.LastStep != _step)
        {
            _pairsSeen++;
        }
        pair.A = a;
        pair.B = b;
        pair.EpochA = a.Epoch;
        pair.EpochB = b.Epoch;
        pair.LastStep = _step;
        _events.Add(new TriggerEvent(a, a.Epoch, b, b.Epoch, Phase.Enter));
    }

    private void EndMissingPairs()
    {
        if (_pairsSeen == _pairs.Count)
        {
            return;
        }
        // In slot order, each ended pair let go as it is passed: a removal moves no other pair,
        // and the slots are freed in the same order as when they were gathered first.
        var used = _pairs.Used;
        for (var i = 0; i < used; i++)
        {
            if (!_pairs.IsLive(i))
            {
                continue;
            }
            ref var pair = ref _pairs.ValueAt(i);
            if (pair.LastStep == _step)
            {
                continue;
            }
            if (pair.EpochA == pair.A.Epoch && pair.EpochB == pair.B.Epoch)
            {
                _events.Add(new TriggerEvent(pair.A, pair.EpochA, pair.B, pair.EpochB, Phase.Exit));
            }
            _pairs.RemoveAt(i);
        }
    }

    private void Dispatch()
    {
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!Registered(e.A, e.EpochA) || !Registered(e.B, e.EpochB))
                {
                    continue;
                }
                // Most overlaps last: a stay that no component on either side overrides would
                // call only empty hooks, so it needs neither the walk up the parents nor a call.
                if (e.Phase == Phase.Stay && !Hears(e.A, ComponentHooks.TriggerStay) && !Hears(e.B, ComponentHooks.TriggerStay))
                {
                    continue;
                }
                if (!ChainLive(e.A) || !ChainLive(e.B))
                {
                    continue;
                }
                // Just checked: only a callback can change it, so the first listener needs no check.
                _calledSinceCheck = false;
                Send(e, e.A, e.B);
                Send(e, e.B, e.A);
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    /// <summary>Whether a component of the collider's object overrides the hook; the listeners are gathered afresh when the object gained components.</summary>
    private static bool Hears(Collider c, ComponentHooks hook)
    {
        Gathered(c);
        return (c.ListenerHooks & hook) != 0;
    }

    /// <summary>The components of the collider's object, its listeners gathered again if the object gained any since.</summary>
    private static List<Component> Gathered(Collider c)
    {
        var list = c.gameObject.ComponentList;
        var count = list.Count;
        if (c.ListenersOf != count)
        {
            c.GatherListeners(list, count);
        }
        return list;
    }

    private static ComponentHooks HookOf(Phase phase) => phase switch
    {
        Phase.Enter => ComponentHooks.TriggerEnter,
        Phase.Stay => ComponentHooks.TriggerStay,
        _ => ComponentHooks.TriggerExit,
    };

    private void Send(in TriggerEvent e, Collider self, Collider other)
    {
        // Components added by a callback hear from the next step on.
        var list = Gathered(self);
        var count = list.Count;
        var hook = HookOf(e.Phase);
        if ((self.ListenerHooks & hook) == 0)
        {
            return;
        }
        if (self.ListenerCount >= 0)
        {
            // Only the components that override this event's hook, in their order: the others
            // would call an empty one. Skipping one puts off no liveness check: the next call makes it.
            for (var j = 0; j < self.ListenerCount; j++)
            {
                var k = self.Listeners[j];
                if (k >= list.Count)
                {
                    return;
                }
                var comp = list[k];
                if ((comp.Hooks & hook) != 0 && !Deliver(e, comp, other))
                {
                    return;
                }
            }
            return;
        }
        for (var k = 0; k < count; k++)
        {
            if (k >= list.Count)
            {
                return;
            }
            var comp = list[k];
            if ((comp.Hooks & hook) != 0 && !Deliver(e, comp, other))
            {
                return;
            }
        }
    }

    /// <summary>Calls one listener's hook for the event; false when the event has lost a side and no one else may hear it.</summary>
    private bool Deliver(in TriggerEvent e, Component comp, Collider other)
    {
        // Liveness changes only in a callback: checked again only after one ran.
        if (_calledSinceCheck)
        {
            if (!Live(e.A, e.EpochA) || !Live(e.B, e.EpochB))
            {
                return false;
            }
            _calledSinceCheck = false;
        }
        if (!comp.EnabledNotified || comp.State == LifeState.Destroyed)
        {
            return true;
        }
        try
        {
            switch (e.Phase)
            {
                case Phase.Enter:
                    comp.OnTriggerEnter(other);
                    break;
                case Phase.Stay:
                    comp.OnTriggerStay(other);
                    break;
                default:
                    comp.OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            _engine.ReportFault($"OnTrigger{e.Phase} of {Engine.Describe(comp)}", error);
        }
        _calledSinceCheck = true;
        return true;
    }

    /// <summary>Registered with the same epoch, and neither it nor a parent is on its way out.</summary>
    private bool Live(Collider c, int epoch) => Registered(c, epoch) && ChainLive(c);

    /// <summary>Still registered with the same epoch: not switched off since the event was made.</summary>
    private static bool Registered(Collider c, int epoch) => c.Slot >= 0 && c.Epoch == epoch;

    /// <summary>Neither its object nor a parent is on its way out.</summary>
    private bool ChainLive(Collider c)
    {
        var first = c.CachedTransform;
        if (first is null)
        {
            return true;
        }
        // Nothing destroyed or queued, and not re-parented, since the last walk found them alive.
        var marks = _engine.DestroyMarks;
        if (c.ChainLiveMarks == marks && c.ChainLiveHierarchy == first.HierarchyVersion)
        {
            return true;
        }
        for (var t = first; t is not null; t = t.parent)
        {
            var obj = t.gameObject;
            if (obj.DestroyQueued || obj.IsDestroyed)
            {
                return false;
            }
        }
        c.ChainLiveMarks = marks;
        c.ChainLiveHierarchy = first.HierarchyVersion;
        return true;
    }
}
