/*
 * Checks the named flags, triggers and state clock of Animator. The short tests take an engine,
 * host and animator from Make, change the animator, step frames and read it back. The long one
 * runs 900 random frames: Pair puts an animator beside a Stepper that adds up time frame by frame,
 * the Actors around them call Act to change both alike, and Check compares the two clocks bit by
 * bit. A Watcher and handlers outside Update call Check at the other points of the frame, and a
 * closing count proves that each point was really read.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The host steps a quarter of a second per frame, which a float holds exactly, so sums such as
    /// 0.25 + 0.25 carry no rounding and can be compared directly.
    /// </summary>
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
        // Names are told apart by case: "ispush" was never set, so it reads false while "isPush"
        // is true.
        Assert.False(anim.GetBool("ispush"));
        anim.SetBool("isPush", false);
        Assert.False(anim.GetBool("isPush"));
    }

    /// <summary>
    /// The expected time is two frames of 0.25 s times the speed, times the time scale unless the
    /// clock is unscaled. Row three gives 0.5 * 0.5 * 0.5 = 0.125; the last row still reaches 0.5
    /// with game time stopped.
    /// </summary>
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
        // Push was the first entry and Fall is the second, so the count is 2 and the half second
        // spent in Push is gone.
        Assert.Equal(("Fall", 0f, 2), (anim.CurrentState, anim.StateTime, anim.StateEntries));
        host.Frame();
        anim.Play("Fall");
        // Asking again for the state already playing is no new entry: the count stays at 2 and the
        // frame's 0.25 s is kept.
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

        // Consuming answers whether the trigger was set and clears it in the same call, so the
        // second call gets false.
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
        // Taken after all twelve flags are set, so the two repeated sets below must leave it where
        // it is.
        var version = anim.Version;

        anim.SetBool(Name("flag3"), true);
        anim.SetBool(names[11], true);
        Assert.Equal(version, anim.Version);

        // A real change, true to false, through an equal but separate string: the version goes up
        // by exactly one and the flag reads false under both strings.
        anim.SetBool(Name("flag3"), false);
        Assert.Equal(version + 1, anim.Version);
        host.Frame();
        Assert.False(anim.GetBool("flag3"));
        Assert.False(anim.GetBool(Name("flag3")));
        Assert.True(anim.GetBool(Name("flag11")));
        // Reading an unknown name gives false and adds no entry; otherwise the key list compared
        // below would hold a thirteenth name.
        Assert.False(anim.GetBool("flag12"));

        // One entry per flag, in the order first set, each with its value now.
        Assert.Equal(names, anim.Bools.Keys);
        Assert.Equal(names.Select(n => n != "flag3"), anim.Bools.Values);
        Assert.Throws<ArgumentNullException>(() => anim.SetBool(null!, true));
        Assert.Throws<ArgumentNullException>(() => anim.GetBool(null!));
    }

    // The state clock steps without a call each frame. Raced against a component that steps a
    // clock of its own each frame, right beside the animator in the Update order, it must read
    // the same to the bit wherever it is read: before and after its place in the Update order,
    // in the physics step, in LateUpdate, at the frame's end and between frames, while the
    // frame length, the time scale, the speed and the clock kind change and the state is
    // played again, the animator is switched off and on, and a second one starts mid-run.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_state_clock_reads_to_the_bit_as_a_step_each_frame_in_its_place_would(int seed)
    {
        var engine = new Engine(seed);
        // Every random choice in the test comes from this one generator, so a failing seed replays
        // the same run. One draw added or removed anywhere shifts all the choices after it.
        var random = new Rng(seed * 7919);
        var reads = new List<string>();
        var pairs = new List<(Animator Anim, Stepper Steps)>();

        // Compares every pair, not only the one changed last, and notes one read per pair, so a
        // check made once the second racer exists counts twice.
        void Check(string where)
        {
            foreach (var (anim, steps) in pairs)
            {
                // Comparing the bits leaves no tolerance: a difference in the last place of the
                // float fails.
                var lazy = BitConverter.SingleToInt32Bits(anim.StateTime);
                var stepped = BitConverter.SingleToInt32Bits(steps.Seconds);
                Assert.True(lazy == stepped, $"frame {engine.Time.frameCount}, {where}: {anim.StateTime} against {steps.Seconds} stepped");
                reads.Add(where);
            }
        }

        // Runs in the Update of each Actor. Rolls 0 to 9 do something and 10 to 39 do nothing, so
        // about one call in four acts. The pair is drawn freely, so an actor on one racer can
        // change the other, before or after that one has had its own turn in the frame.
        void Act(string who)
        {
            var roll = random.Range(0, 40);
            var (anim, steps) = pairs[random.Range(0, pairs.Count)];
            switch (roll)
            {
                case 0:
                case 1:
                case 2:
                    // The state playing now keeps its time unless restarted.
                    var name = roll == 0 ? anim.CurrentState : random.Range(0, 2) == 0 ? "Fall" : "Win";
                    var restart = random.Range(0, 3) == 0;
                    // Must be decided before Play is called, because Play changes CurrentState and
                    // the names would then be equal. The stepped clock goes back to zero only for
                    // a restart or a different state.
                    if (restart || !string.Equals(name, anim.CurrentState, StringComparison.Ordinal))
                    {
                        steps.Seconds = 0f;
                    }
                    anim.Play(name, restart);
                    break;
                case 3:
                    // Gives 0, 0.75, 1.5 or 2.25, so the clock also has to stand still while
                    // enabled.
                    anim.speed = random.Range(0, 4) * 0.75f;
                    break;
                case 4:
                    anim.useUnscaledTime = !anim.useUnscaledTime;
                    break;
                case 5:
                case 6:
                    // Both get the same new value. Switching only one would let the stepped clock
                    // run on while the other stands still.
                    anim.enabled = steps.enabled = !anim.enabled;
                    break;
                case 7:
                    engine.Time.timeScale = random.Range(0, 3) * 0.5f;
                    break;
                case 8:
                case 9:
                    Check(who);
                    break;
                default:
                    break;
            }
        }

        Pair(engine, "racer", pairs, Act);
        var watcher = engine.CreateObject("watcher").AddComponent(new Watcher());
        // Set before the first Tick, so the callback is in place when the physics and late hooks
        // run.
        watcher.Check = Check;
        engine.FrameEnded += () =>
        {
            if (random.Range(0, 6) == 0)
            {
                Check("frame end");
            }
        };

        // A frame of 1/60 s is shorter than a physics step of 0.02 s, so some frames hold no step,
        // while a longer one can hold more than one.
        var lengths = new[] { 1f / 60f, 1f / 30f, 0.02f, 0.1f };
        var length = lengths[0];
        for (var frame = 0; frame < 900; frame++)
        {
            if (random.Range(0, 25) == 0)
            {
                length = lengths[random.Range(0, lengths.Length)];
            }
            if (frame == 300)
            {
                // Built between frames, it starts next frame, in the middle of the run.
                Pair(engine, "second racer", pairs, Act);
            }
            engine.Tick(length);
            if (random.Range(0, 10) == 0)
            {
                Check("between frames");
            }
        }
        Check("at the end");

        // The reads are left to chance, so this keeps the test from passing without having looked:
        // each place needs more than ten reads. The labels must match those given to Check and to
        // the Actors.
        foreach (var where in new[] { "before", "after", "physics", "late", "frame end", "between frames" })
        {
            Assert.True(reads.Count(r => r == where) > 10, $"read {where} only {reads.Count(r => r == where)} times");
        }
    }

    // Early and late around the animator and its stepper, in add order.
    private static void Pair(Engine engine, string name, List<(Animator, Stepper)> pairs, Action<string> act)
    {
        var obj = engine.CreateObject(name);
        obj.AddComponent(new Actor { Act = act, Who = "before" });
        // The animator and its stepper are added one right after the other. An Actor between them
        // would change or read the pair when only one of the two had had its turn.
        var anim = obj.AddComponent<Animator>();
        var steps = obj.AddComponent(new Stepper { Anim = anim });
        obj.AddComponent(new Actor { Act = act, Who = "after" });
        // Check walks this list with foreach, so Pair may only be called between frames; adding
        // during a walk would make it throw.
        pairs.Add((anim, steps));
    }

    /// <summary>What the animator's clock did before it stopped stepping in the frame: a step each frame it runs.</summary>
    private sealed class Stepper : Component
    {
        public Animator Anim { get; init; } = null!;

        public float Seconds { get; set; }

        protected internal override void Update()
        {
            // The settings are read at the stepper's own turn, so a change made earlier in the
            // frame counts for the whole of that frame.
            var dt = Anim.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // Rounds the product and then the sum in every frame. Multiplying a total time by the
            // speed once could differ in the last bits, which Check would report.
            Seconds += dt * Anim.speed;
        }
    }

    private sealed class Actor : Component
    {
        public Action<string> Act { get; init; } = null!;

        public string Who { get; init; } = "";

        protected internal override void Update() => Act(Who);
    }

    private sealed class Watcher : Component
    {
        public Action<string> Check { get; set; } = null!;

        /// <summary>
        /// Shared by both hooks, so each one's checks depend on how often the other ran. With one
        /// physics step per frame, physics sees the odd counts and checks at 5, 15 and 25, and late
        /// sees the even ones and checks at 14 and 28.
        /// </summary>
        private int _n;

        protected internal override void FixedUpdate()
        {
            if (++_n % 5 == 0)
            {
                Check("physics");
            }
        }

        protected internal override void LateUpdate()
        {
            if (++_n % 7 == 0)
            {
                Check("late");
            }
        }
    }
}
