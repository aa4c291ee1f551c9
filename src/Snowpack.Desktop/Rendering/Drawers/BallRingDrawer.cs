using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// A small ball is no wider than the racer pushing it, so from behind the racer hides it: a
/// ring on the snow round the player's ball marks where it is, fading out as the ball grows
/// past the racer's shoulders. Gone while the ball is down (knocked over) or carried by a ride.
/// </summary>
internal sealed class BallRingDrawer : ComponentDrawer<SnowBall>
{
    private const int Segments = 24;

    /// <summary>Ball scales at which the ring is fully shown and gone.</summary>
    private const float Shown = 0.7f;
    private const float Gone = 1.15f;

    private static readonly Vector4 RingColor = new(0.25f, 0.55f, 1f, 0.85f);

    private static readonly (float Cos, float Sin)[] Turns = MakeTurns();

    // The drawers are made with the renderer, on the window's thread: upload the atlas now, not in the first frame that needs it.
    public BallRingDrawer() => _ = EffectAtlas.Texture;

    public override RenderPass Pass => RenderPass.Transparent;

    protected override void Draw(SnowBall ball, RenderContext context)
    {
        var player = ball.playerControler;
        var size = ball.transform.localScale.X;
        if (player is null || player.isPlayerFall || player.movePath || size >= Gone || size <= 0.05f
            || ball.modelTransform is not { } model || !model.gameObject.activeInHierarchy)
        {
            return;
        }
        // The ball's origin lies on the ground at its back; its centre is half a scale ahead.
        var t = ball.transform;
        var centre = t.position + t.forward * (size / 2f);
        if (!context.MaybeVisible(centre, 2f))
        {
            return;
        }
        var fade = MathEx.Clamp01((Gone - size) / (Gone - Shown));
        var color = RenderContext.ToColor(RingColor with { W = RingColor.W * fade });
        var inner = size / 2f + 0.18f;
        var outer = inner + 0.14f;
        var y = centre.Y + 0.04f;
        var eye = context.Camera.Position;
        // The solid middle of the soft disc: the ring is one colour from rim to rim.
        var disc = EffectAtlas.Disc;
        var mid = new Vector2((disc.X + disc.Z) / 2f, (disc.Y + disc.W) / 2f);
        var uv = new Vector4(mid.X - 0.002f, mid.Y - 0.002f, mid.X + 0.002f, mid.Y + 0.002f);
        QuadBatch.Begin(EffectAtlas.Texture.Id);
        for (var i = 0; i < Segments; i++)
        {
            var (c0, s0) = Turns[i];
            var (c1, s1) = Turns[(i + 1) % Segments];
            var a = Coordinates.ToRaylib(new Vector3(centre.X + c0 * inner, y, centre.Z + s0 * inner));
            var b = Coordinates.ToRaylib(new Vector3(centre.X + c1 * inner, y, centre.Z + s1 * inner));
            var c = Coordinates.ToRaylib(new Vector3(centre.X + c1 * outer, y, centre.Z + s1 * outer));
            var d = Coordinates.ToRaylib(new Vector3(centre.X + c0 * outer, y, centre.Z + s0 * outer));
            QuadBatch.Quad(a, b, c, d, eye, uv, color, color);
        }
        QuadBatch.End();
        context.Stats.Batched(EffectAtlas.Texture.Id, text: false);
    }

    private static (float, float)[] MakeTurns()
    {
        var turns = new (float, float)[Segments];
        for (var i = 0; i < Segments; i++)
        {
            var angle = i * 2f * MathF.PI / Segments;
            turns[i] = (MathF.Cos(angle), MathF.Sin(angle));
        }
        return turns;
    }
}
