using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Animation;

public sealed class AnimatorTests
{
    private static (Engine engine, HeadlessHost host, Animator anim) Make()
    {
        var engine = new Engine();
        var anim = engine.CreateObject("racer").AddComponent<Animator>();
        return (engine, new HeadlessHost(engine, 0.25f), anim);
    }

    [Fact]
    public void Flags_read_false_until_set_and_then_hold_their_value()
    {
        var (_, host, anim) = Make();
        Assert.False(anim.GetBool("isPush"));

        anim.SetBool("isPush", true);
        anim.SetBool("Win", false);
        host.Frames(3);

        Assert.True(anim.GetBool("isPush"));
        Assert.False(anim.GetBool("Win"));
        Assert.False(anim.GetBool("ispush"));
        anim.SetBool("isPush", false);
        Assert.False(anim.GetBool("isPush"));
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(2f, 1f, false, 1f)]
    [InlineData(0.5f, 0.5f, false, 0.125f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 0f, true, 0.5f)]
    public void State_time_runs_with_game_time_and_speed(float speed, float timeScale, bool unscaled, float afterTwoFrames)
    {
        var (engine, host, anim) = Make();
        anim.speed = speed;
        anim.useUnscaledTime = unscaled;
        engine.Time.timeScale = timeScale;
        anim.Play("Push");
        Assert.Equal("Push", anim.CurrentState);
        Assert.Equal(0f, anim.StateTime);

        host.Frames(2);

        Assert.Equal(afterTwoFrames, anim.StateTime, 5);
    }

    [Fact]
    public void Playing_a_new_state_starts_it_over_and_replaying_the_current_one_keeps_its_time()
    {
        var (_, host, anim) = Make();
        anim.Play("Push");
        host.Frames(2);

        anim.Play("Fall");
        Assert.Equal(("Fall", 0f, 2), (anim.CurrentState, anim.StateTime, anim.StateEntries));
        host.Frame();
        anim.Play("Fall");
        Assert.Equal(("Fall", 0.25f, 2), (anim.CurrentState, anim.StateTime, anim.StateEntries));

        anim.Play("Fall", restart: true);
        Assert.Equal(("Fall", 0f, 3), (anim.CurrentState, anim.StateTime, anim.StateEntries));
    }

    [Fact]
    public void A_trigger_stays_set_until_consumed_once_or_reset()
    {
        var (_, host, anim) = Make();
        anim.SetTrigger("Jump");
        host.Frames(2);
        Assert.True(anim.IsTriggerSet("Jump"));

        Assert.True(anim.ConsumeTrigger("Jump"));
        Assert.False(anim.ConsumeTrigger("Jump"));

        anim.SetTrigger("Jump");
        anim.ResetTrigger("Jump");
        Assert.False(anim.IsTriggerSet("Jump"));
    }

    [Fact]
    public void A_flag_is_one_flag_under_any_string_equal_to_its_name_and_its_version_moves_only_on_a_change()
    {
        var (_, host, anim) = Make();
        // Names built at run time: equal text, not the same string object.
        string Name(string text) => new(text.AsSpan());
        var names = Enumerable.Range(0, 12).Select(i => $"flag{i}").ToArray();
        foreach (var name in names)
        {
            anim.SetBool(name, true);
        }
        var version = anim.Version;

        anim.SetBool(Name("flag3"), true);
        anim.SetBool(names[11], true);
        Assert.Equal(version, anim.Version);

        anim.SetBool(Name("flag3"), false);
        Assert.Equal(version + 1, anim.Version);
        host.Frame();
        Assert.False(anim.GetBool("flag3"));
        Assert.False(anim.GetBool(Name("flag3")));
        Assert.True(anim.GetBool(Name("flag11")));
        Assert.False(anim.GetBool("flag12"));

        // One entry per flag, in the order first set, each with its value now.
        Assert.Equal(names, anim.Bools.Keys);
        Assert.Equal(names.Select(n => n != "flag3"), anim.Bools.Values);
        Assert.Throws<ArgumentNullException>(() => anim.SetBool(null!, true));
        Assert.Throws<ArgumentNullException>(() => anim.GetBool(null!));
    }
}
