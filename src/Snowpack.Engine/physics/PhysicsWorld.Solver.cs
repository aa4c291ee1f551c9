namespace Snowpack.Platform;

public sealed partial class PhysicsWorld
{
    private void SyncColliders()
    {
        if (_syncedEpoch != _bodyEpoch)
        {
            // A body came or went: any collider may now hang under a different one.
            _syncedEpoch = _bodyEpoch;
            for (var i = 0; i < _touched.Count; i++)
            {
                _touched[i].Queued = false;
            }
            _touched.Clear();
            ClearDeferred();
            for (var i = 0; i < _colliders.Count; i++)
            {
                SyncOne(_colliders[i]);
            }
            return;
        }
        // Index loop over a list that nothing below adds to: a sync reads transforms, never moves them.
        for (var i = 0; i < _touched.Count; i++)
        {
            var c = _touched[i];
            c.Queued = false;
            if (c.Slot < 0)
            {
                continue;
            }
            if (c.DynamicSlot >= 0 && c.isTrigger && DeferCarriedTriggers && c.SameBody(_bodyEpoch))
            {
                Defer(c);
                continue;
            }
            SyncOne(c);
        }
        _touched.Clear();
    }

    /// <summary>
    /// A trigger carried by a body, still on the same body: the step's sync after the move brings
    /// its bounds up to date before the pairs are found, and nothing before that reads them (the
    /// move reads solid colliders only; a box query brings them up to date itself), so working
    /// them out here too (every frame the racers turn) buys nothing. Its transform's world values
    /// are still brought up to date here, as working out the bounds would: which transforms are
    /// up to date decides which colliders a later move puts on the queue, and in what order.
    /// </summary>
    private void Defer(Collider c)
    {
        _ = c.CachedTransform!.position;
        if (!c.Deferred)
        {
            c.Deferred = true;
            _deferred.Add(c);
        }
    }

    /// <summary>Brings the bounds of the deferred colliders up to date now (their body attachment waits for the step, as it would have).</summary>
    private void SyncDeferred()
    {
        for (var i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            c.Deferred = false;
            if (c.Slot >= 0)
            {
                c.SyncBounds();
            }
        }
        _deferred.Clear();
    }

    private void ClearDeferred()
    {
        for (var i = 0; i < _deferred.Count; i++)
        {
            _deferred[i].Deferred = false;
        }
        _deferred.Clear();
    }

    private void SyncOne(Collider c)
    {
        var moved = c.Sync(_bodyEpoch);
        if (c.BodyRef is not null)
        {
            if (c.DynamicSlot < 0)
            {
                c.Near ??= new GridQuery();
                _grid.Remove(c);
                c.DynamicSlot = _dynamic.Count;
                _dynamic.Add(c);
            }
        }
        else
        {
            if (c.DynamicSlot >= 0)
            {
                SwapRemove(_dynamic, c.DynamicSlot, static (x, j) => x.DynamicSlot = j);
                c.DynamicSlot = -1;
            }
            if (moved || !c.InGrid)
            {
                _grid.Place(c);
            }
        }
    }

    private void SyncDynamic()
    {
        for (var i = 0; i < _dynamic.Count; i++)
        {
            _dynamic[i].Sync(_bodyEpoch);
        }
        // Every deferred collider still registered is on the dynamic list: all up to date now.
        ClearDeferred();
    }

    private void MoveBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].HasShape = false;
        }
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (c.isTrigger)
            {
                continue;
            }
            if (c.Deferred)
            {
                // Deferred as a trigger and made solid since: the move reads its bounds.
                c.SyncBounds();
            }
            var b = c.BodyRef!;
            b.Shape = b.HasShape ? b.Shape.Encapsulate(c.CachedBounds) : c.CachedBounds;
            b.HasShape = true;
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic)
            {
                if (b.HasMove)
                {
                    b.HasMove = false;
                    b.CachedTransform!.position = b.MoveTarget;
                }
                b.IsGrounded = false;
                b.Ground = null;
                b.GroundY = float.NegativeInfinity;
                continue;
            }
            MoveBody(b, dt);
        }
    }

    private void MoveBody(Body b, float dt)
    {
        var t = b.CachedTransform!;
        var pos = t.position;
        var target = b.HasMove ? b.MoveTarget : pos;
        b.HasMove = false;
        var v = b.velocity;
        target.X += v.X * dt;
        target.Z += v.Z * dt;

        var before = b.HasShape ? b.Shape : new Bounds(pos, Vector3.Zero);
        var box = before.Translate(target - pos);
        var feet = box.min.Y;

        PushOut(b, before, ref box, ref v, feet);

        var found = FindGround(_grid.Query(new Bounds(box.center, Vector3.Zero), ++_queryStamp, b.Below), box.center, feet + StepHeight, out var top, out var ground);
        var newFeet = feet;
        var grounded = false;
        if (found && v.Y <= 0f && (feet <= top + Epsilon || (b.IsGrounded && feet - top <= StepHeight)))
        {
            // On the surface, a step below it, or walking down onto a slightly lower one.
            newFeet = top;
            v.Y = 0f;
            grounded = true;
        }
        else
        {
            if (b.useGravity)
            {
                v.Y += Gravity * dt;
            }
            newFeet = feet + v.Y * dt;
            if (found && newFeet <= top)
            {
                newFeet = top;
                v.Y = 0f;
                grounded = true;
            }
        }

        b.IsGrounded = grounded;
        var stoodOn = found ? ground : null;
        if (b.Ground != stoodOn)
        {
            // Most steps stand on the same surface: a reference write pays for the collector's bookkeeping.
            b.Ground = stoodOn;
        }
        b.GroundY = found ? top : float.NegativeInfinity;
        b.velocity = v;

        var final = pos + (box.center - before.center) + new Vector3(0f, newFeet - feet, 0f);
        if (final != pos)
        {
            t.position = final;
        }
    }

    /// <summary>
    /// Pushes the box sideways out of walls. The step's move is taken along x, then along z,
    /// and a wall entered by one of them sends the box back across the face it came through:
    /// a body sliding along a wall of several boxes never catches on a seam, and a thin wall
    /// is not crossed. Whatever still overlaps (a wall moved into the body, a teleport) leaves
    /// by the shortest way along x or z.
    /// </summary>
    private void PushOut(Body b, Bounds before, ref Bounds box, ref Vector3 v, float feet)
    {
        var move = box.center - before.center;
        var candidates = _grid.Query(before.Encapsulate(box), ++_queryStamp, b.Swept);
        var maxWallFeet = feet + StepHeight;

        var beforeX = before.Translate(new Vector3(0f, move.Y, 0f));
        var cur = beforeX.Translate(new Vector3(move.X, 0f, 0f));
        if (!AnyWall(candidates, maxWallFeet))
        {
            // Only ground and zones around (the usual case): nothing below can push.
            box = cur.Translate(new Vector3(0f, 0f, move.Z));
            return;
        }
        if (move.X != 0f)
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                if (IsWall(candidates[i], cur, maxWallFeet, out var wall) && !wall.Intersects(beforeX))
                {
                    cur = cur.Translate(new Vector3(move.X > 0f ? wall.min.X - cur.max.X : wall.max.X - cur.min.X, 0f, 0f));
                    v.X = 0f;
                }
            }
        }
        var beforeZ = cur;
        cur = cur.Translate(new Vector3(0f, 0f, move.Z));
        if (move.Z != 0f)
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                if (IsWall(candidates[i], cur, maxWallFeet, out var wall) && !wall.Intersects(beforeZ))
                {
                    cur = cur.Translate(new Vector3(0f, 0f, move.Z > 0f ? wall.min.Z - cur.max.Z : wall.max.Z - cur.min.Z));
                    v.Z = 0f;
                }
            }
        }

        for (var pass = 0; pass < PushPasses; pass++)
        {
            var pushed = false;
            if (pass > 0)
            {
                // The box moved outside the swept region: look again around where it is now.
                _candidates.Clear();
                _grid.Query(cur, ++_queryStamp, _candidates);
                candidates = _candidates;
            }
            for (var i = 0; i < candidates.Count; i++)
            {
                if (IsWall(candidates[i], cur, maxWallFeet, out var wall))
                {
                    cur = cur.Translate(ShortestPush(cur, wall));
                    pushed = true;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
        _candidates.Clear();
        box = cur;
    }

    /// <summary>Whether any of the colliders could be a wall for feet this high, wherever the box is.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool AnyWall(ColliderBuffer candidates, float maxWalkableTop)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (CanWall(candidates[i], maxWalkableTop))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsWall(Collider s, Bounds box, float maxWalkableTop, out Bounds wall)
    {
        wall = s.CachedBounds;
        return CanWall(s, maxWalkableTop) && wall.Intersects(box);
    }

    /// <summary>Solid, and not a walkable top low enough to step onto: a wall wherever it meets the box.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool CanWall(Collider s, float maxWalkableTop) =>
        !s.isTrigger && !(s.walkable && s.CachedBounds.max.Y <= maxWalkableTop);

    /// <summary>
    /// For overlapping boxes left and back are negative, right and front positive. A box over x 0
    /// to 1 against a wall over 0.8 to 3 gives -0.2 and 3, so dx is -0.2. Equal distances go to x.
    /// </summary>
    private static Vector3 ShortestPush(Bounds box, Bounds wall)
    {
        var left = wall.min.X - box.max.X;
        var right = wall.max.X - box.min.X;
        var back = wall.min.Z - box.max.Z;
        var front = wall.max.Z - box.min.Z;
        var dx = -left < right ? left : right;
        var dz = -back < front ? back : front;
        return MathF.Abs(dx) <= MathF.Abs(dz) ? new Vector3(dx, 0f, 0f) : new Vector3(0f, 0f, dz);
    }

    /// <summary>Highest walkable solid top at or below <paramref name="maxTop"/> whose footprint holds the point.</summary>
    private static bool FindGround(ColliderBuffer candidates, Vector3 point, float maxTop, out float top, out Collider? ground)
    {
        top = float.NegativeInfinity;
        ground = null;
        for (var i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (s.isTrigger || !s.walkable)
            {
                continue;
            }
            var sb = s.CachedBounds;
            var y = sb.max.Y;
            if (y <= maxTop && y > top && sb.ContainsXZ(point))
            {
                top = y;
                ground = s;
            }
        }
        return ground is not null;
    }
}
