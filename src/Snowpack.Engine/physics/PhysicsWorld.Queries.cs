namespace Snowpack.Platform;

public sealed partial class PhysicsWorld
{
    // ---- queries -------------------------------------------------------------------------

    /// <summary>Brings moved colliders up to date now, as every query does first.</summary>
    internal void SyncPending() => SyncColliders();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the active colliders whose volume
    /// overlaps the box; returns how many.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncColliders();
        // The dynamic colliders' bounds are read below.
        SyncDeferred();
        var box = Bounds.FromCenterExtents(center, Vector3.Abs(halfExtents));
        _candidates.Clear();
        _grid.Query(box, ++_queryStamp, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if ((includeTriggers || !c.isTrigger) && c.OverlapsBox(box))
            {
                results.Add(c);
            }
        }
        _candidates.Clear();
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if ((includeTriggers || !c.isTrigger) && c.OverlapsBox(box))
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    /// <summary>Straight down from <paramref name="point"/>: the highest walkable level surface at or below it.</summary>
    public bool GroundHeight(Vector3 point, out float y) => GroundHeight(point, out y, out _);

    public bool GroundHeight(Vector3 point, out float y, out Collider? ground)
    {
        SyncColliders();
        _candidates.Clear();
        _grid.Query(new Bounds(point, Vector3.Zero), ++_queryStamp, _candidates);
        var found = FindGround(_candidates, point, point.Y + Epsilon, out y, out ground);
        _candidates.Clear();
        if (!found)
        {
            y = float.NegativeInfinity;
        }
        return found;
    }
}
