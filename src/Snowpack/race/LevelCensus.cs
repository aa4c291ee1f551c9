namespace Snowpack;

/// <summary>
/// Every component of a built level in one walk, for the surveys a new level starts with: each
/// then picks its kinds out of the one list instead of walking the whole level once per kind.
/// </summary>
internal static class LevelCensus
{
    /// <summary>
    /// Fills <paramref name="into"/> with the components under <paramref name="root"/>, active or
    /// not and destroyed ones left out, in the order <c>GetComponentsInChildren</c> gives them: an
    /// object's own, then each child's in turn.
    /// </summary>
    public static void Collect(SceneObject root, List<Component> into)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Walk(root, into);
    }

    private static void Walk(SceneObject obj, List<Component> into)
    {
        // Straight reads of the object's own lists: three surveys walk every new level.
        var count = obj.GetComponentCount();
        for (var i = 0; i < count; i++)
        {
            var c = obj.GetComponentAtIndex(i);
            if (c.State != LifeState.Destroyed)
            {
                into.Add(c);
            }
        }
        var t = obj.transform;
        var children = t.childCount;
        for (var i = 0; i < children; i++)
        {
            Walk(t.GetChild(i).gameObject, into);
        }
    }
}
