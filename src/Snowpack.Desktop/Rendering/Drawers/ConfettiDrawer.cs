using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The win confetti (<see cref="ParticleEffect"/> of kind "confetti"): thrown up from the finish
/// gate and falling in the world, but drawn flat on the screen. Where the UI has a "confetti"
/// image (the win panel's layer between its shade and its card) the pieces rain there, behind
/// the panel's text and buttons; with no such image on screen they go over the picture after
/// the UI. Each piece is a flat paper rectangle that turns in the screen plane and tumbles (its
/// width swings through zero and its face darkens as it turns away). It draws from the font
/// atlas' white texels, so it stays in the UI's batch and costs no draw call of its own.
/// </summary>
internal sealed class ConfettiDrawer : ComponentDrawer<ParticleEffect>, ISpriteArt, IRenderHook
{
    public const string Layer = "confetti";

    private readonly ConditionalWeakTable<ParticleEffect, ParticlePool> _pools = new();
    private readonly List<ParticlePool> _frame = new(4);
    private bool _drawnInUi;
    private EffectRandom _rng = new(0xC0FE771u);

    // Stepped before the UI, so the UI's layer can draw this frame's pieces.
    public override RenderPass Pass => RenderPass.Screen;

    public IEnumerable<string> Names => [Layer];

    protected override void Draw(ParticleEffect effect, RenderContext context)
    {
        if (effect.kind != "confetti")
        {
            return;
        }
        if (!_pools.TryGetValue(effect, out var pool))
        {
            pool = new ParticlePool(Confetti.Instance);
            _pools.Add(effect, pool);
        }
        pool.Step(effect, context.Engine.Time.deltaTime, ref _rng);
        if (pool.Alive > 0)
        {
            _frame.Add(pool);
        }
    }

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        _drawnInUi = true;
        DrawPieces(context);
    }

    public void Draw(RenderPass pass, RenderContext context)
    {
        if (pass != RenderPass.Overlay)
        {
            return;
        }
        if (!_drawnInUi)
        {
            DrawPieces(context);
        }
        _drawnInUi = false;
        _frame.Clear();
    }

    private void DrawPieces(RenderContext context)
    {
        if (_frame.Count == 0)
        {
            return;
        }
        var view = new ScreenProjection(context);
        var atlas = context.Font.Font.Texture;
        var white = context.Font.WhiteRect;
        // The middle of the white block: bilinear filtering never reaches a glyph from there.
        var uv = new Vector4(
            (white.X + white.Width * 0.4f) / atlas.Width, (white.Y + white.Height * 0.4f) / atlas.Height,
            (white.X + white.Width * 0.6f) / atlas.Width, (white.Y + white.Height * 0.6f) / atlas.Height);
        var minPixels = context.Height * 0.004f;
        var maxPixels = context.Height * 0.03f;
        QuadBatch.Begin(atlas.Id);
        foreach (var pool in _frame)
        {
            for (var i = 0; i < pool.Alive; i++)
            {
                ref readonly var p = ref pool.Items[i];
                if (!view.TryProject(p.Position, out var centre, out var pixelsPerUnit))
                {
                    continue;
                }
                var len = Math.Clamp(p.Size * pixelsPerUnit, minPixels, maxPixels);
                var wid = len * p.Grow / p.Size;
                if (centre.X < -len || centre.Y < -len || centre.X > context.Width + len || centre.Y > context.Height + len)
                {
                    continue;
                }
                var tumble = MathF.Cos(p.Phase + p.Age * 9f);
                var along = new Vector2(MathF.Cos(p.Spin), MathF.Sin(p.Spin)) * (0.5f * len);
                var across = new Vector2(-along.Y, along.X) * (wid / len * MathF.Max(0.15f, MathF.Abs(tumble)));
                var t = p.T;
                var alpha = MathEx.Clamp01((1f - t) * 5f);
                var shade = 0.62f + 0.38f * MathF.Abs(tumble);
                var c = p.Color;
                var color = new Color((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), (byte)(c.A * alpha));
                QuadBatch.Quad2D(centre - along - across, centre + along - across, centre + along + across, centre - along + across, uv, color);
            }
        }
        QuadBatch.End();
        context.Stats.Batched(atlas.Id, text: false);
    }
}

/// <summary>
/// Game-space points in render-target pixels, the same perspective raylib draws with, worked out
/// once per frame (raylib's GetWorldToScreen rebuilds both matrices on every call).
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _focal;
    private readonly Vector2 _half;

    public ScreenProjection(RenderContext context)
    {
        _eye = context.CameraPosition;
        _forward = context.CameraForward;
        // Game space is left-handed: with y up and z ahead, x is to the right on screen.
        var right = Vector3.Cross(Vector3.UnitY, _forward);
        _right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        _up = Vector3.Cross(_forward, _right);
        _focal = context.Height / (2f * MathF.Tan(context.FieldOfView * MathEx.Deg2Rad / 2f));
        _half = new Vector2(context.Width / 2f, context.Height / 2f);
    }

    /// <summary>False behind (or right at) the camera.</summary>
    public bool TryProject(Vector3 game, out Vector2 pixel, out float pixelsPerUnit)
    {
        var d = game - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z <= 0.1f)
        {
            pixel = default;
            pixelsPerUnit = 0f;
            return false;
        }
        pixelsPerUnit = _focal / z;
        pixel = new Vector2(_half.X + Vector3.Dot(d, _right) * pixelsPerUnit, _half.Y - Vector3.Dot(d, _up) * pixelsPerUnit);
        return true;
    }
}
