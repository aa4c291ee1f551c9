using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>One particle, in game space. Streaks read <see cref="Axis"/> and <see cref="Size"/> as direction and length.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Axis;
    public float Age;
    public float Life;
    public float Size;
    public float Grow;
    public float Spin;
    public float SpinRate;
    public float Phase;

    /// <summary>The ground under the emitter when it spawned: puffs settle on it, never through it.</summary>
    public float Floor;
    public Color Color;

    public readonly float T => Age / Life;
}

/// <summary>
/// The particles of one <see cref="ParticleEffect"/>: a fixed array made when the drawer first
/// meets the effect, live particles packed at its front (a dead one swaps with the last), so a
/// frame allocates nothing. It also follows the effect's motion, which puffs and streaks use.
/// </summary>
internal sealed class ParticlePool
{
    private int _playCount;
    private float _carry;
    private Vector3 _lastPosition;
    private bool _placed;

    public ParticlePool(ParticleStyle style)
    {
        Style = style;
        Items = new Particle[style.Capacity];
    }

    public ParticleStyle Style { get; }

    public Particle[] Items { get; }

    public int Alive { get; private set; }

    /// <summary>The emitter's smoothed velocity, game units per second.</summary>
    public Vector3 Motion { get; private set; }

    /// <summary>Where the effect heads: along its motion when it moves, else its transform's forward.</summary>
    public Vector3 Heading { get; private set; } = Vector3.UnitZ;

    /// <summary>Follows the effect one frame: restarts on a new play, emits while it plays, moves and retires particles.</summary>
    public void Step(ParticleEffect effect, float dt, ref EffectRandom rng)
    {
        var pos = effect.transform.position;
        if (_placed && dt > 0f)
        {
            var v = (pos - _lastPosition) / dt;
            // A respawn moves the emitter in one frame: that is not motion.
            if (v.LengthSquared() < 40f * 40f)
            {
                Motion = Vector3.Lerp(Motion, v, 1f - MathF.Exp(-10f * dt));
            }
        }
        _lastPosition = pos;
        _placed = true;
        var flat = new Vector3(Motion.X, 0f, Motion.Z);
        if (flat.LengthSquared() > 0.25f)
        {
            Heading = Vector3.Normalize(flat);
        }
        else
        {
            var forward = Vector3.Transform(Vector3.UnitZ, effect.transform.rotation);
            forward.Y = 0f;
            Heading = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        }

        if (effect.PlayCount != _playCount)
        {
            _playCount = effect.PlayCount;
            _carry = 0f;
            if (effect.isPlaying)
            {
                for (var i = 0; i < Style.Burst; i++)
                {
                    Spawn(effect, pos, ref rng);
                }
            }
        }
        if (effect.isPlaying && dt > 0f)
        {
            _carry += Style.Rate * dt;
            while (_carry >= 1f)
            {
                _carry -= 1f;
                Spawn(effect, pos, ref rng);
            }
        }

        if (dt <= 0f)
        {
            return;
        }
        for (var i = 0; i < Alive; i++)
        {
            ref var p = ref Items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                Items[i--] = Items[--Alive];
                continue;
            }
            Style.Move(ref p, dt);
        }
    }

    private void Spawn(ParticleEffect effect, Vector3 pos, ref EffectRandom rng)
    {
        if (Alive == Items.Length)
        {
            return;
        }
        ref var p = ref Items[Alive++];
        p = default;
        Style.Spawn(ref p, pos, Heading, Motion, effect.color, ref rng);
        if (Style.SizeScales && effect.size != 1f)
        {
            // A bigger effect throws the same puffs wider, higher and larger; not more of them,
            // so a big ball costs the frame no more quads than a small one.
            var k = Scale(effect);
            p.Position = pos + (p.Position - pos) * k;
            p.Floor = pos.Y + (p.Floor - pos.Y) * k;
            p.Velocity *= MathF.Sqrt(k);
            p.Size *= k;
            p.Grow *= k;
        }
    }

    // Held to a sane range: the size comes from the game and a wild one must not flood the screen.
    private static float Scale(ParticleEffect effect) => Math.Clamp(effect.size, 0.25f, 4f);
}

/// <summary>A small fast random source for looks only: the engine's seeded one stays the race's alone.</summary>
internal struct EffectRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Value()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    public float Sign() => Value() < 0.5f ? -1f : 1f;
}

/// <summary>How one kind of effect looks: how many particles, how they start, how they move.</summary>
internal abstract class ParticleStyle
{
    public abstract int Capacity { get; }

    /// <summary>Particles per second while the effect plays.</summary>
    public abstract float Rate { get; }

    /// <summary>Particles all at once when it starts.</summary>
    public virtual int Burst => 0;

    /// <summary>Whether the effect's size spreads and grows the particles.</summary>
    public virtual bool SizeScales => false;

    public abstract void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng);

    public abstract void Move(ref Particle p, float dt);

    /// <summary>The style for a kind; kinds nobody drew for get snow puffs in the effect's colour.</summary>
    public static ParticleStyle For(string kind) => kind switch
    {
        "speed" => SpeedStreaks.Instance,
        "confetti" => Confetti.Instance,
        "splash" => SplashDrops.Instance,
        "knock" => SnowBurst.Instance,
        "finish" => FinishBurst.Instance,
        _ => SnowPuffs.Instance,
    };

    /// <summary>
    /// Powder's flight: falls under <paramref name="gravity"/>, slows by <paramref name="drag"/>,
    /// and comes to rest on its floor, a little higher as the puff grows.
    /// </summary>
    protected static void Settle(ref Particle p, float dt, float gravity, float drag)
    {
        p.Velocity.Y -= gravity * dt;
        p.Velocity *= MathF.Exp(-drag * dt);
        p.Position += p.Velocity * dt;
        var rest = p.Floor + 0.3f * (p.Size + p.Grow * p.Age);
        if (p.Position.Y < rest)
        {
            p.Position.Y = rest;
            p.Velocity.Y = 0f;
        }
    }

    protected static Vector3 Side(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    protected static Color Tinted(Vector4 tint, float r, float g, float b, float a) =>
        RenderContext.ToColor(new Vector4(tint.X * r, tint.Y * g, tint.Z * b, tint.W * a));
}

/// <summary>Snow kicked up behind a running racer: puffs that rise, drift back, swell and fade.</summary>
internal sealed class SnowPuffs : ParticleStyle
{
    public static readonly SnowPuffs Instance = new();

    public override int Capacity => 64;

    public override float Rate => 30f;

    public override bool SizeScales => true;

    public override void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng)
    {
        var side = Side(heading);
        p.Position = emitter + side * rng.Range(-0.3f, 0.3f) - heading * rng.Range(0f, 0.3f) + new Vector3(0f, 0.1f, 0f);
        p.Velocity = -heading * rng.Range(0.8f, 2.2f) + new Vector3(0f, rng.Range(1.2f, 2.6f), 0f) + side * rng.Range(-1f, 1f);
        p.Floor = emitter.Y - 0.05f;
        p.Life = rng.Range(0.4f, 0.7f);
        p.Size = rng.Range(0.2f, 0.32f);
        p.Grow = rng.Range(0.5f, 0.8f);
        // Powder a shade greyer than the lit snow field, or white on white would not show.
        var shade = rng.Range(0.88f, 0.96f);
        p.Color = Tinted(tint, shade * 0.97f, shade * 0.985f, MathF.Min(1f, shade + 0.03f), 0.9f);
    }

    // Powder hangs in the air: little weight, a lot of drag.
    public override void Move(ref Particle p, float dt) => Settle(ref p, dt, gravity: 1.6f, drag: 3f);
}

/// <summary>Snow thrown off a ball that is knocked over: a quick ring of powder that falls back.</summary>
internal sealed class SnowBurst : ParticleStyle
{
    public static readonly SnowBurst Instance = new();

    public override int Capacity => 64;

    public override float Rate => 0f;

    public override int Burst => 28;

    public override bool SizeScales => true;

    public override void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng)
    {
        var a = rng.Range(0f, MathF.Tau);
        var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        p.Position = emitter + ring * rng.Range(0.1f, 0.35f) + new Vector3(0f, rng.Range(-0.1f, 0.25f), 0f);
        p.Velocity = ring * rng.Range(1.8f, 4.2f) + new Vector3(0f, rng.Range(1.5f, 4f), 0f);
        // The emitter is the ball's middle: the snow it stands on is half a ball below.
        p.Floor = emitter.Y - 0.5f;
        p.Life = rng.Range(0.45f, 0.85f);
        p.Size = rng.Range(0.2f, 0.34f);
        p.Grow = rng.Range(0.4f, 0.8f);
        var shade = rng.Range(0.9f, 0.98f);
        p.Color = Tinted(tint, shade, shade, MathF.Min(1f, shade + 0.03f), 0.95f);
    }

    public override void Move(ref Particle p, float dt) => Settle(ref p, dt, gravity: 6f, drag: 2.5f);
}

/// <summary>The finish line's burst as the winner crosses it: a wide ring of powder and glitter along the gate.</summary>
internal sealed class FinishBurst : ParticleStyle
{
    public static readonly FinishBurst Instance = new();

    public override int Capacity => 128;

    public override float Rate => 0f;

    public override int Burst => 120;

    public override void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng)
    {
        // Spread along the gate (x), thrown forwards and backwards off it and up.
        var along = rng.Range(-7f, 7f);
        var side = rng.Sign();
        p.Position = emitter + new Vector3(along, rng.Range(0f, 0.3f), rng.Range(-0.3f, 0.3f));
        p.Velocity = new Vector3(along * rng.Range(0.1f, 0.35f), rng.Range(2.5f, 6.5f), side * rng.Range(1f, 4.5f));
        p.Floor = emitter.Y;
        p.Life = rng.Range(0.8f, 1.4f);
        p.Size = rng.Range(0.32f, 0.6f);
        p.Grow = rng.Range(0.3f, 0.7f);
        // Powder a shade bluer than the snow it lands on (white on white would not show), and
        // one in three a gold glint.
        var shade = rng.Range(0.8f, 0.9f);
        p.Color = rng.Value() < 0.35f ? Tinted(tint, 1f, 0.82f, 0.3f, 1f) : Tinted(tint, shade * 0.92f, shade * 0.96f, 1f, 0.95f);
    }

    public override void Move(ref Particle p, float dt) => Settle(ref p, dt, gravity: 5f, drag: 1.6f);
}

/// <summary>Speed lines rushing past the racer during a boost, laid along its heading.</summary>
internal sealed class SpeedStreaks : ParticleStyle
{
    public static readonly SpeedStreaks Instance = new();

    public override int Capacity => 64;

    public override float Rate => 60f;

    public override void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng)
    {
        var side = Side(heading);
        p.Position = emitter + heading * rng.Range(-0.2f, 1.8f) + side * (rng.Sign() * rng.Range(0.5f, 1.5f)) + new Vector3(0f, rng.Range(-0.7f, 1.2f), 0f);
        // Nearly still in the world, so the racer runs past them.
        p.Velocity = motion * 0.15f;
        p.Axis = heading;
        p.Life = rng.Range(0.22f, 0.38f);
        p.Size = rng.Range(1.1f, 2.1f);
        p.Grow = rng.Range(0.07f, 0.12f);
        // Pale sky blue: white lines would vanish against the snow they mostly cross.
        var light = rng.Range(0f, 0.25f);
        p.Color = Tinted(tint, 0.5f + light, 0.74f + light * 0.6f, 1f, 0.9f);
    }

    public override void Move(ref Particle p, float dt) => p.Position += p.Velocity * dt;
}

/// <summary>Paper confetti thrown up over the finish: it flutters, tumbles and drifts down.</summary>
internal sealed class Confetti : ParticleStyle
{
    public static readonly Confetti Instance = new();

    private static readonly Color[] Palette =
    [
        new(255, 82, 82, 255), new(255, 196, 0, 255), new(64, 196, 255, 255), new(105, 240, 174, 255),
        new(224, 64, 251, 255), new(255, 145, 0, 255), new(255, 255, 255, 255), new(83, 109, 254, 255),
    ];

    public override int Capacity => 260;

    public override float Rate => 30f;

    public override int Burst => 140;

    public override void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng)
    {
        var a = rng.Range(0f, MathF.Tau);
        var spread = rng.Range(1.5f, 5.5f);
        p.Position = emitter + new Vector3(rng.Range(-1.5f, 1.5f), rng.Range(-0.3f, 0.3f), rng.Range(-0.4f, 0.4f));
        p.Velocity = new Vector3(MathF.Cos(a) * spread, rng.Range(4.5f, 10f), MathF.Sin(a) * spread * 0.6f);
        p.Life = rng.Range(2.6f, 3.8f);
        p.Size = rng.Range(0.11f, 0.17f);
        p.Grow = p.Size * rng.Range(0.45f, 0.7f);
        p.Spin = rng.Range(0f, MathF.Tau);
        p.SpinRate = rng.Range(-7f, 7f);
        p.Phase = rng.Range(0f, MathF.Tau);
        var c = Palette[(int)(rng.Value() * Palette.Length) % Palette.Length];
        // A white tint (the default) keeps the party colours.
        p.Color = new Color((byte)(c.R * tint.X), (byte)(c.G * tint.Y), (byte)(c.B * tint.Z), (byte)(255f * tint.W));
    }

    public override void Move(ref Particle p, float dt)
    {
        p.Velocity.Y -= 9.8f * dt;
        // Paper: heavy air drag, so it soon floats down at a gentle speed, swaying.
        p.Velocity *= MathF.Exp(-1.8f * dt);
        p.Velocity.X += MathF.Sin(p.Phase + p.Age * 3.1f) * 2.2f * dt;
        p.Position += p.Velocity * dt;
        p.Spin += p.SpinRate * dt;
    }
}
