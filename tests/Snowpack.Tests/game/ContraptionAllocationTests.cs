using Snowpack.Platform;
using Snowpack.Tests.Platform;

namespace Snowpack.Tests.Game;

/// <summary>
/// A race on a level with a pig, a sling and a railway allocates nothing per frame while the
/// rides carry the player and the pig walks and re-plans: the bot at the joystick, opponents
/// racing, the whole game ticking. Starting a ride may allocate (its routine and handlers); its
/// frames in between may not.
/// </summary>
public sealed class ContraptionAllocationTests
{
    private static GameContent Content()
    {
        var data = new LevelData
        {
            name = "allocations",
            planes =
            [
                new PlaneData { width = 16f, length = 16f },
                new PlaneData { width = 16f, length = 18f, height = 3f },
                new PlaneData { width = 16f, length = 20f, height = 3f },
            ],
            gaps =
            [
                new GapData { kind = "sling", length = 5f },
                new GapData { kind = "railway", length = 12f, speed = 4f, path = [new PathPointData { z = 6f, y = -3f }] },
            ],
            spawn = new SpawnData { z = 4f },
            finish = new FinishData { z = 12f, runOut = 4f },
            opponents = [new OpponentData { id = 1, type = "normal" }, new OpponentData { id = 2, type = "normal" }],
            props =
            [
                new PropData { kind = "pig", plane = 0, x = 0f, z = 9f, width = 14f, length = 5f, speed = 3f },
                new PropData { kind = "pig", plane = 1, x = 0f, z = 9f, width = 14f, length = 5f, speed = 3f },
            ],
        };
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile("alloc.json", "alloc.json", data)));
        var shipped = GameContent.Load(ContentPaths.Find());
        return shipped.WithMaps([map]);
    }

    [Fact]
    public void Riding_a_sling_and_a_railway_past_roaming_pigs_allocates_nothing_per_frame()
    {
        using var game = TestGame.Start(content: Content());
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the bot did not start a race");
        game.RunFor(2f);
        var level = LevelManager.instance!;
        var player = PlayerControler.ins!;
        var sling = level.gameObject.GetComponentsInChildren<Slings>().OrderBy(s => MathF.Abs(s.transform.position.X - player.transform.position.X)).First();
        var agents = level.gameObject.GetComponentsInChildren<GridAgent>();
        var searches = agents.Sum(a => a.PathSearches);
        Assert.True(level.enemys.Count >= 2);

        // Up the sling: measured once the platform carries the player, well before the top.
        Assert.True(game.Game.RunUntil(() => player.transform.parent == sling.slings.transform, 60 * 60), "the player never boarded the sling");
        game.Frames(10);
        var lifting = Allocations.OnThisThread(() => game.Frames(60), tries: 2);
        Assert.Same(sling.slings.transform, player.transform.parent);

        // Down the valley in the car.
        var car = level.gameObject.GetComponentsInChildren<Railway>(includeInactive: true).Select(r => r.railway).First(c => MathF.Abs(c.transform.position.X - player.transform.position.X) < 0.5f);
        Assert.True(game.Game.RunUntil(() => player.transform.parent == car.transform && car.IsMoving, 60 * 60), "the player never rode the car");
        game.Frames(5);
        // A rival may board its own ride in a window (that start allocates): the quietest of a few windows counts.
        var riding = Allocations.OnThisThread(() => game.Frames(40), tries: 4);
        Assert.Same(car.transform, player.transform.parent);

        Assert.True(GameController.ins!.inGame, "the race ended inside the measured frames");
        Assert.True(agents.Sum(a => a.PathSearches) > searches + 4, "the pigs did not re-plan in the measured frames");
        Assert.Equal(0, lifting);
        Assert.Equal(0, riding);
    }
}
