using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Snow puffs and speed streaks (every <see cref="ParticleEffect"/> but confetti, which flies
/// over the UI): each effect gets a pool the first time it is drawn, steps in game time (so a
/// paused game holds its snow in the air), and all of them go out after the transparent pass's
/// meshes as camera-facing quads in one rlgl batch, depth-tested against the world.
/// </summary>
internal sealed class ParticleDrawer : ComponentDrawer<ParticleEffect>, IRenderHook, IDisposable
{
    private readonly ConditionalWeakTable<ParticleEffect, ParticlePool> _pools = new();
    private readonly List<ParticlePool> _frame = new(32);
    private EffectRandom _rng = new(0x5EED5u);

    public override RenderPass Pass => RenderPass.Transparent;

    // Each effect only steps its pool here; the hook draws them all.
    public override bool MeshesOnly => true;

    // After the trails (which lie on the snow, under the puffs).
    public int Order => 11;

    protected override void Draw(ParticleEffect effect, RenderContext context)
    {
        if (effect.kind == "confetti")
        {
            return;
        }
        if (!_pools.TryGetValue(effect, out var pool))
        {
            pool = new ParticlePool(ParticleStyle.For(effect.kind));
            _pools.Add(effect, pool);
        }
        if (pool.Alive == 0 && (!effect.isPlaying || !context.MaybeVisible(effect.transform.position, 4f)))
        {
            return;
        }
        pool.Step(effect, context.Engine.Time.deltaTime, ref _rng);
        if (pool.Alive > 0)
        {
            _frame.Add(pool);
        }
    }

    public void Draw(RenderPass pass, RenderContext context)
    {
        if (pass != RenderPass.Transparent || _frame.Count == 0)
        {
            return;
        }
        var view = new EffectView(context);
        QuadBatch.Begin(EffectAtlas.Texture.Id);
        foreach (var pool in _frame)
        {
            var streaks = pool.Style is SpeedStreaks;
            for (var i = 0; i < pool.Alive; i++)
            {
                ref readonly var p = ref pool.Items[i];
                var fog = view.Visibility(p.Position);
                if (fog <= 0f)
                {
                    continue;
                }
                if (streaks)
                {
                    Streak(p, fog, view);
                }
                else
                {
                    Puff(p, fog, view);
                }
            }
        }
        QuadBatch.End();
        context.Stats.Batched(EffectAtlas.Texture.Id, text: false);
        _frame.Clear();
    }

    private static void Puff(in Particle p, float fog, in EffectView view)
    {
        var t = p.T;
        // In fast, thinning out as it swells.
        var alpha = MathEx.Clamp01(t * 10f) * (1f - t * t) * fog;
        var half = 0.5f * (p.Size + p.Grow * p.Age);
        var c = Coordinates.ToRaylib(p.Position);
        var r = view.Right * half;
        var u = view.Up * half;
        var color = EffectView.Fade(p.Color, alpha);
        // Top edge first: the atlas' first row (its lit top) goes up on screen.
        QuadBatch.Quad(c - r + u, c + r + u, c + r - u, c - r - u, view.Eye, EffectAtlas.Puff, color, color);
    }

    private static void Streak(in Particle p, float fog, in EffectView view)
    {
        var t = p.T;
        var alpha = MathF.Sin(MathF.PI * t) * fog;
        var c = Coordinates.ToRaylib(p.Position);
        var axis = Coordinates.ToRaylib(p.Axis);
        var across = Vector3.Cross(axis, view.Eye - c);
        if (across.LengthSquared() < 1e-8f)
        {
            return;
        }
        across = Vector3.Normalize(across) * (0.5f * p.Grow);
        var along = axis * (0.5f * p.Size);
        var color = EffectView.Fade(p.Color, alpha);
        QuadBatch.Quad(c - along - across, c - along + across, c + along + across, c + along - across, view.Eye, EffectAtlas.Disc, color, color);
    }

    public void Dispose() => EffectAtlas.Unload();
}

/// <summary>The camera as the effects need it, once per frame: raylib-space eye and billboard axes, and the fog.</summary>
internal readonly struct EffectView
{
    private readonly Vector3 _gameEye;
    private readonly float _fogStart;
    private readonly float _fogSpan;

    public EffectView(RenderContext context)
    {
        var cam = context.Camera;
        Eye = cam.Position;
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        Right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        Up = Vector3.Cross(Right, forward);
        _gameEye = context.CameraPosition;
        _fogStart = context.Lit.Lighting.FogStart;
        _fogSpan = MathF.Max(1f, context.Lit.Lighting.FogEnd - _fogStart);
    }

    public Vector3 Eye { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    /// <summary>1 near the camera, 0 where the fog has swallowed a game-space point (the batch has no fog of its own).</summary>
    public float Visibility(Vector3 game) => 1f - MathEx.Clamp01((Vector3.Distance(game, _gameEye) - _fogStart) / _fogSpan);

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
