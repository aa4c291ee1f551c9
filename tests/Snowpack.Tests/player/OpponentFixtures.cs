using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Player;

/// <summary>A stand-in opponent: its holder, ball and racer answer through the contact interfaces and record what they are told.</summary>
internal sealed class FakeHolder : Component, IOpponentHolder
{
    public bool isEnemyFall { get; set; }

    public bool isFakeWay { get; set; }

    public FakeBall BallState { get; } = new();

    public FakeRacer RacerState { get; } = new();

    public IOpponentBall Ball => BallState;

    public IOpponent Racer => RacerState;

    /// <summary>An opponent-tagged trigger box around <paramref name="at"/>, with the holder on it.</summary>
    public static FakeHolder Place(Engine engine, Vector3 at, float size = 1f)
    {
        var obj = engine.CreateObject("Opponent");
        obj.tag = PreConsts.TAG_ENEMY;
        obj.transform.position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size);
        var holder = obj.AddComponent<FakeHolder>();
        holder.BallState.HolderRef = holder;
        return holder;
    }
}

internal sealed class FakeBall : IOpponentBall
{
    public float Size { get; set; } = 0.5f;

    public bool checkFall { get; set; }

    public int Falls { get; private set; }

    public IOpponentHolder? HolderRef { get; set; }

    public IOpponentHolder? Holder => HolderRef;

    public void Fall()
    {
        Falls++;
        checkFall = true;
    }
}

internal sealed class FakeRacer : IOpponent
{
    public List<bool> Emojis { get; } = new();

    public List<string> States { get; } = new();

    public int Wins { get; private set; }

    public void ShowEmoji(bool stage) => Emojis.Add(stage);

    public void moveWin() => Wins++;

    public void PlayState(string state) => States.Add(state);
}

/// <summary>An opponent's ball as the finish gate sees it: tagged "enemy" and carrying the ball interface.</summary>
internal sealed class FakeBallObject : Component, IOpponentBall
{
    public FakeHolder? holder;

    public float Size => 1f;

    public bool checkFall => false;

    public IOpponentHolder? Holder => holder;

    public void Fall()
    {
    }
}
