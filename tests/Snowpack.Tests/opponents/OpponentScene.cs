using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Opponents;

/// <summary>
/// A real level from the level builder with its opponents, the game manager (whose run flag
/// lets them move), the name list and the sound manager, optionally the real player's racer,
/// ticked by the headless host at 60 frames a second.
/// </summary>
internal sealed class OpponentScene : LevelScene
{
    public const string Names = "Ann\nBo\nCy";

    private OpponentScene(int seed)
        : base(seed)
    {
    }

    public GameManager Game { get; private set; } = null!;

    public PlayerControler? Player { get; private set; }

    public IReadOnlyList<EnemyControler> Enemies => Level.enemys;

    public EnemyControler Enemy(int id) => Level.enemys[id - 1];

    public HolderControler Holder(int id) => Enemy(id).GetComponent<HolderControler>()!;

    public BallAi Ball(int id) => Holder(id).ball;

    /// <summary>Two planes joined by a road (or ice) gap, with <paramref name="opponents"/> opponents.</summary>
    public static LevelData Course(int opponents = 2, float gap = 6f, string kind = "road") => new()
    {
        name = "race",
        planes = [new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f }],
        gaps = [new GapData { kind = kind, length = gap }],
        spawn = new SpawnData { z = 4f },
        finish = new FinishData { z = 12f, runOut = 3f },
        opponents = Enumerable.Range(1, opponents).Select(i => new OpponentData { id = i, type = "normal" }).ToArray(),
    };

    public static OpponentScene Build(LevelData data, string names = Names, bool withPlayer = false, bool active = true, int seed = 11)
    {
        var scene = new OpponentScene(seed);
        HumanManager.Instance = null;
        var engine = scene.Engine;
        var fixture = TestGame.FixtureContent(1);
        engine.Services.Set(new GameContent(fixture.Maps, fixture.Skins, fixture.Player)
        {
            Texts = new Dictionary<string, string> { [HumanManager.ResourceName] = names },
        });
        scene.AddSound();
        var managers = engine.CreateObject("GameManager");
        scene.Game = managers.AddComponent<GameManager>();
        managers.AddComponent<HumanManager>();
        scene.AddJoystick();
        scene.AddLevel("race.json", data);
        if (withPlayer)
        {
            var racer = engine.Instantiate(PlayerTemplate.Create(RacerScene.Tuning), scene.Level.posSpawnPlayer.position, Quaternion.Identity);
            scene.Player = racer.GetComponent<PlayerControler>()!;
            scene.Player._joystick = scene.Joystick;
        }
        scene.Host.Frames(3);
        scene.Game.activeGame = active;
        return scene;
    }

    public void Frame() => Host.Frame();

    /// <summary>Gives an opponent's ball a size (and the matching scale) as if it had grown to it.</summary>
    public void GrowBall(int id, float size)
    {
        var ball = Ball(id);
        ball.transform.KillTweens();
        ball.Size = size;
        ball.transform.localScale = new Vector3(size);
        ball.valueIncreas = 0.2f;
    }

    /// <summary>Puts an opponent at a world point, facing +z, with nothing pending.</summary>
    public void Place(int id, Vector3 at)
    {
        var e = Enemy(id);
        e.transform.KillTweens();
        e.transform.position = at;
        e.transform.rotation = Quaternion.Identity;
        if (e.rb is { } body)
        {
            body.velocity = Vector3.Zero;
            body.MovePosition(at);
        }
    }

    /// <summary>Moves an opponent somewhere it will not meet the others and pins it there (its gates closed).</summary>
    public void Park(int id, Vector3 at)
    {
        Place(id, at);
        Enemy(id).isWin = true;
        Holder(id).check = false;
    }
}
