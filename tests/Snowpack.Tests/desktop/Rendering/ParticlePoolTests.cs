/*
 * Drives a particle pool from a live effect component and checks emission, capacity, heading,
 * ground contact and allocation. Most tests create an effect, build a pool from the style of the
 * same kind, then repeat a frame: the headless host advances the game and the pool steps after it,
 * reading the effect. Time is simulated at a sixtieth of a second per step, so frame counts
 * convert directly to seconds. Particles appear only in tests that call Play; the heading tests
 * leave the effect unplayed.
 */
using System.Numerics;
using Snowpack.Desktop.Rendering;
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop.Rendering;

// One test counts allocated bytes: the class runs with the other counting classes, alone.
[Collection(AllocationCollection.Name)]
public sealed class ParticlePoolTests
{
    private readonly Engine _engine = new(seed: 1);
    private readonly HeadlessHost _host;
    /// <summary>
    /// Not readonly, because each step takes it by reference. xUnit builds a new instance per test,
    /// so every test starts again from this seed.
    /// </summary>
    private EffectRandom _rng = new(7);

    public ParticlePoolTests() => _host = new HeadlessHost(_engine);

    /// <summary>
    /// Returns the effect unplayed; the caller decides when emission starts.
    /// </summary>
    private ParticleEffect Effect(string kind, bool loop = true, float duration = 1f)
    {
        var obj = _engine.CreateObject(kind);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.kind = kind;
        effect.loop = loop;
        effect.duration = duration;
        return effect;
    }

    /// <summary>One frame of the game, then the pool follows the effect as the drawer does.</summary>
    private void Frame(ParticlePool pool, ParticleEffect effect, float dt = 1f / 60f)
    {
        // The host runs first, so the pool sees the effect as this frame left it. The dt argument
        // reaches only the pool.
        _host.Frame();
        pool.Step(effect, dt, ref _rng);
    }

    [Fact]
    public void A_played_effect_emits_at_its_rate_and_a_stopped_one_lets_its_particles_die()
    {
        var effect = Effect("snow");
        var pool = new ParticlePool(ParticleStyle.For("snow"));
        effect.Play();

        for (var i = 0; i < 12; i++)
        {
            Frame(pool, effect);
        }
        // 30 a second for 0.2 s; each lives at least 0.4 s.
        Assert.Equal(6, pool.Alive);

        effect.Stop();
        // One simulated second without emission, which must outlast the longest-lived particle.
        for (var i = 0; i < 60; i++)
        {
            Frame(pool, effect);
        }
        Assert.Equal(0, pool.Alive);
    }

    [Fact]
    public void A_new_play_bursts_and_the_pool_never_holds_more_than_its_capacity()
    {
        var effect = Effect("confetti", loop: false, duration: 3f);
        var style = ParticleStyle.For("confetti");
        var pool = new ParticlePool(style);

        effect.Play();
        Frame(pool, effect);
        // Exact equality: the first step must yield the burst alone, with nothing added by a
        // steady rate.
        Assert.Equal(style.Burst, pool.Alive);

        // Ten simulated seconds, well past the effect's three-second duration.
        for (var i = 0; i < 600; i++)
        {
            Frame(pool, effect);
            Assert.InRange(pool.Alive, 0, style.Capacity);
        }
        Assert.Equal(style.Capacity, pool.Items.Length);
    }

    [Theory]
    [InlineData("snow", typeof(SnowPuffs))]
    [InlineData("speed", typeof(SpeedStreaks))]
    [InlineData("confetti", typeof(Confetti))]
    [InlineData("splash", typeof(SplashDrops))]
    [InlineData("something new", typeof(SnowPuffs))]
    public void Each_kind_has_its_style_and_an_unknown_kind_gets_snow_puffs(string kind, Type style)
    {
        Assert.IsType(style, ParticleStyle.For(kind));
    }

    [Fact]
    public void The_heading_follows_the_emitter_s_motion_but_not_a_jump()
    {
        var effect = Effect("snow");
        var pool = new ParticlePool(ParticleStyle.For("snow"));
        Frame(pool, effect);

        for (var i = 0; i < 60; i++)
        {
            // 0.05 units per frame at 60 frames a second is 3 units a second, the motion expected
            // below.
            effect.transform.position += new Vector3(3f / 60f, 0f, 0f);
            Frame(pool, effect);
        }
        Assert.True(Vector3.Distance(Vector3.UnitX, pool.Heading) < 1e-3f, $"heading {pool.Heading}");
        Assert.True(MathF.Abs(pool.Motion.X - 3f) < 0.1f, $"motion {pool.Motion}");

        // A respawn puts the emitter 50 units away in one frame: no motion comes of it.
        var before = pool.Motion;
        // Taken as motion, this would be 50 × 60 = 3000 units a second.
        effect.transform.position += new Vector3(0f, 0f, 50f);
        Frame(pool, effect);
        Assert.Equal(before, pool.Motion);
        Assert.True(Vector3.Distance(Vector3.UnitX, pool.Heading) < 1e-3f, $"heading {pool.Heading}");
    }

    [Fact]
    public void A_still_emitter_heads_where_its_transform_faces()
    {
        var effect = Effect("snow");
        effect.transform.rotation = MathEx.Euler(0f, 90f, 0f);
        var pool = new ParticlePool(ParticleStyle.For("snow"));

        Frame(pool, effect);
        Frame(pool, effect);

        // The expected direction comes from the transform itself, so the test does not depend on
        // which way a positive yaw turns.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, effect.transform.rotation), pool.Heading) < 1e-3f, $"heading {pool.Heading}");
    }

    [Fact]
    public void Snow_puffs_settle_on_the_ground_they_rose_from()
    {
        var effect = Effect("snow");
        effect.transform.position = new Vector3(0f, 2f, 0f);
        var pool = new ParticlePool(ParticleStyle.For("snow"));
        effect.Play();

        for (var i = 0; i < 30; i++)
        {
            Frame(pool, effect);
            // Live particles fill the front of the array, so only the first Alive entries are
            // checked.
            for (var p = 0; p < pool.Alive; p++)
            {
                Assert.True(pool.Items[p].Position.Y >= pool.Items[p].Floor, $"particle {p} under the ground at {pool.Items[p].Position}");
            }
        }
        // Without this, a pool that emitted nothing would pass the loop above.
        Assert.True(pool.Alive > 0);
    }

    [Fact]
    public void Following_a_playing_effect_allocates_nothing()
    {
        var effect = Effect("speed");
        var pool = new ParticlePool(ParticleStyle.For("speed"));
        effect.Play();
        // Two seconds of warm-up keep first-use allocations out of the count. The pool is stepped
        // directly so that the host's own allocations are not measured.
        for (var i = 0; i < 120; i++)
        {
            pool.Step(effect, 1f / 60f, ref _rng);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            effect.transform.position += new Vector3(0f, 0f, 0.1f);
            pool.Step(effect, 1f / 60f, ref _rng);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(pool.Alive > 0);
    }
}
