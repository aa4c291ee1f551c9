namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The splash where a racer goes into the water: a crown of drops thrown up and out in a ring,
/// falling back under gravity and gone when they reach the surface again, with a few slow
/// white puffs of spray over the middle.
/// </summary>
internal sealed class SplashDrops : ParticleStyle
{
    public static readonly SplashDrops Instance = new();

    private const float SprayShare = 0.25f;

    public override int Capacity => 96;

    public override float Rate => 25f;

    public override int Burst => 70;

    public override void Spawn(ref Particle p, Vector3 emitter, Vector3 heading, Vector3 motion, Vector4 tint, ref EffectRandom rng)
    {
        var a = rng.Range(0f, MathF.Tau);
        var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        p.Floor = emitter.Y;
        if (rng.Value() < SprayShare)
        {
            // Spray: hangs over the hole in the water and swells as it thins.
            p.Position = emitter + ring * rng.Range(0f, 0.5f) + new Vector3(0f, 0.1f, 0f);
            p.Velocity = ring * rng.Range(0.2f, 0.8f) + new Vector3(0f, rng.Range(1.5f, 3f), 0f);
            p.Life = rng.Range(0.5f, 0.8f);
            p.Size = rng.Range(0.35f, 0.55f);
            p.Grow = rng.Range(0.8f, 1.2f);
            p.Phase = 1f;
            p.Color = Tinted(tint, 1f, 1f, 1f, 0.75f);
            return;
        }
        p.Position = emitter + ring * rng.Range(0.3f, 0.7f);
        p.Velocity = ring * rng.Range(1.5f, 3.5f) + new Vector3(0f, rng.Range(3.5f, 6.5f), 0f);
        p.Life = rng.Range(0.8f, 1.3f);
        p.Size = rng.Range(0.12f, 0.22f);
        p.Grow = -0.05f;
        var light = rng.Range(0f, 0.2f);
        p.Color = Tinted(tint, 0.55f + light, 0.78f + light, 1f, 0.95f);
    }

    public override void Move(ref Particle p, float dt)
    {
        if (p.Phase > 0f)
        {
            p.Velocity.Y -= 2f * dt;
            p.Velocity *= MathF.Exp(-2.5f * dt);
        }
        else
        {
            p.Velocity.Y -= 12f * dt;
        }
        p.Position += p.Velocity * dt;
        if (p.Position.Y < p.Floor && p.Velocity.Y < 0f)
        {
            // Back in the water: the drop is gone.
            p.Age = p.Life;
        }
    }
}
