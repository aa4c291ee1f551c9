namespace Snowpack.Platform;

/// <summary>
/// What an engine holds alive at one moment: scene objects, running routines, active tweens,
/// colliders and bodies, and the managed heap after a full collection. A long series samples it
/// to show that nothing accumulates from race to race (a leak shows as a count that only grows).
/// </summary>
public readonly record struct EngineCensus(int SceneObjects, int Routines, int Tweens, int Colliders, int Bodies, long HeapBytes)
{
    /// <summary>Counts <paramref name="engine"/>'s live objects; with <paramref name="collect"/>, after a full collection so the heap figure is what is really kept.</summary>
    public static EngineCensus Take(Engine engine, bool collect = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var objects = 0;
        foreach (var root in engine.Roots)
        {
            if (!root.IsDestroyed)
            {
                objects += CountTree(root.transform);
            }
        }
        var heap = collect ? GC.GetTotalMemory(forceFullCollection: true) : GC.GetTotalMemory(false);
        return new EngineCensus(objects, engine.Routines.RunningCount, engine.Tweens.ActiveCount, engine.Physics.ColliderCount, engine.Physics.BodyCount, heap);
    }

    /// <summary>Everything but the heap, for a one-number comparison.</summary>
    public int LiveObjects => SceneObjects + Routines + Tweens + Colliders + Bodies;

    private static int CountTree(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++)
        {
            n += CountTree(t.GetChild(i));
        }
        return n;
    }
}
