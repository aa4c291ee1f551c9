namespace Snowpack;

/// <summary>
/// What the player's ball, the finish gate and the wrong-way zone need from an opponent's
/// route logic (its holder). The opponents' own components implement these, so the player's
/// side is written once and never names their classes.
/// </summary>
public interface IOpponentHolder
{
    /// <summary>The opponent's ball was knocked over by a rule that marks the fall.</summary>
    bool isEnemyFall { get; set; }

    /// <summary>The opponent stands on another racer's way and must give it up.</summary>
    bool isFakeWay { get; set; }

    IOpponentBall? Ball { get; }

    IOpponent? Racer { get; }
}

/// <summary>An opponent's snowball, as the player's side sees it.</summary>
public interface IOpponentBall
{
    float Size { get; }

    /// <summary>Knocked over and not yet restored.</summary>
    bool checkFall { get; }

    IOpponentHolder? Holder { get; }

    void Fall();
}

/// <summary>An opponent racer, as the player's side sees it.</summary>
public interface IOpponent
{
    void ShowEmoji(bool stage);

    /// <summary>The winner's slide through the gate, its camera and the lose screen.</summary>
    void moveWin();

    /// <summary>Plays an animation state by name on the racer's character.</summary>
    void PlayState(string state);
}
