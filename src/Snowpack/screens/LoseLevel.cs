namespace Snowpack;

/// <summary>The lose panel; its buttons return home, where the same level is built again. It has no behaviour.</summary>
public sealed class LoseLevel : Component
{
    /// <summary>The button that returns home (and so rebuilds the level).</summary>
    public SceneObject? BtnRetry;

    /// <summary>The second way home.</summary>
    public SceneObject? BtnHome;
}
