/*
 * Checks the coin burst of EventAniMoney: where the coins appear, when they hide and how often the
 * completion callback runs. Each test starts its own game at home, passes RunAniMoney a start
 * point and a callback, then advances game time and reads the state back. Times add up through a
 * test, so changing one RunFor shifts the checks after it.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class EventAniMoneyTests
{
    private static List<SceneObject> Coins(EventAniMoney fly)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < fly.parentMoney.transform.childCount; i++)
        {
            list.Add(fly.parentMoney.transform.GetChild(i).gameObject);
        }
        return list;
    }

    [Fact]
    public void The_completion_runs_once_with_true_2_1_s_after_the_call_and_the_coins_end_hidden_at_the_counter()
    {
        using var game = TestGame.AtHome();
        var fly = EventAniMoney.instance!;
        var calls = new List<bool>();

        fly.RunAniMoney(new Vector3(540f, 900f, 0f), calls.Add);
        Assert.All(Coins(fly), c => Assert.True(c.activeSelf));
        Assert.Equal(new Vector3(540f, 900f, 0f), UiPlace.Center(fly.parentMoney));
        game.RunFor(0.7f);
        // Burst out to their resting places around the start point.
        var first = Coins(fly)[0].GetComponent<EfectMoney>()!;
        Assert.InRange(UiPlace.Center(first.gameObject.GetComponent<RectTransform>()!).X, 540f + first.posFrist.X - 2f, 540f + first.posFrist.X + 2f);
        // 0.7 + 1.35 = 2.05 s, just short of the 2.1 s completion: the coins are already hidden
        // while the callback is still due.
        game.RunFor(1.35f);
        Assert.Empty(calls);
        Assert.All(Coins(fly), c => Assert.False(c.activeSelf));

        game.RunFor(0.1f);
        Assert.Equal([true], calls);
        Assert.False(fly.lockMoney.activeSelf);
        game.RunFor(3f);
        Assert.Single(calls);
    }

    [Fact]
    public void Coins_reappear_at_the_new_start_point_on_the_next_run()
    {
        using var game = TestGame.AtHome();
        var fly = EventAniMoney.instance!;
        fly.RunAniMoney(new Vector3(300f, 700f, 0f), _ => { });
        // 2.2 s is past the 2.1 s completion, so the next call starts from hidden coins.
        game.RunFor(2.2f);

        fly.RunAniMoney(new Vector3(800f, 1200f, 0f), _ => { });
        game.Frame();

        var coin = Coins(fly)[0].GetComponent<RectTransform>()!;
        Assert.True(coin.gameObject.activeSelf);
        // One frame into the run the coin must be near x = 800. The old start at 300 lies far
        // outside 760 to 990.
        Assert.InRange(UiPlace.Center(coin).X, 760f, 840f + 150f);
        Assert.InRange(UiPlace.Center(coin).Y, 1050f, 1350f);
    }

    [Fact]
    public void A_second_run_before_the_first_completes_takes_over_the_one_pending_completion()
    {
        using var game = TestGame.AtHome();
        var fly = EventAniMoney.instance!;
        var first = 0;
        var second = 0;

        fly.RunAniMoney(Vector3.Zero, _ => first++);
        game.RunFor(1f);
        fly.RunAniMoney(Vector3.Zero, _ => second++);
        // 1 + 2.5 = 3.5 s covers both waits, due at 2.1 s and 3.1 s. Both end in the later
        // callback, hence 2 and 0.
        game.RunFor(2.5f);

        Assert.Equal(0, first);
        Assert.Equal(2, second);
    }
}
