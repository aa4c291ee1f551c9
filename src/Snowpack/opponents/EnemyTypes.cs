namespace Snowpack;

/// <summary>An opponent's colour variant.</summary>
public enum TypeEnemy
{
    EnemyBlue = 0,
    EnemyGreen = 1,
    EnemyViolet = 2,
}

/// <summary>What an opponent walks towards when it reaches its current target.</summary>
public enum EnemyState
{
    /// <summary>Random points on the current plane.</summary>
    MoveRandom = 0,

    /// <summary>The start point of its own road.</summary>
    Find_StartBridge = 1,

    /// <summary>The end point of its own road.</summary>
    EndBridge = 2,

    /// <summary>Its last target, then straight ahead (rides and the finish).</summary>
    MoveWin = 3,

    /// <summary>Its last target, unchanged on arrival.</summary>
    MoveSlide = 4,
}

/// <summary>The road start points of one plane, one per opponent: <c>Point[id - 1]</c>.</summary>
public sealed class StarPoints
{
    public List<Transform> Point = new();
}
