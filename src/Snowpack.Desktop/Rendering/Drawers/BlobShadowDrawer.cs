namespace Snowpack.Desktop.Rendering;

/// <summary>
/// A soft dark disc on the ground under every body (racers, balls, pigs), sized by the body's
/// collider and fading as it rises, so a jump or a ride reads at a glance.
/// </summary>
internal sealed class BlobShadowDrawer : ComponentDrawer<Body>
{
    public override RenderPass Pass => RenderPass.Transparent;

    public override bool MeshesOnly => true;

    protected override void Draw(Body body, RenderContext context)
    {
        var pos = body.transform.position;
        if (!context.MaybeVisible(pos, 4f))
        {
            return;
        }
        var radius = 0.5f;
        var bottom = pos.Y;
        if (body.GetComponent<Collider>() is { isTrigger: false } collider)
        {
            var b = collider.bounds;
            radius = MathF.Max(b.extents.X, b.extents.Z);
            bottom = b.min.Y;
            pos = b.center;
        }
        var ground = body.GroundY;
        // A kinematic body (on a ride) is not grounded by the physics step: look straight down.
        if ((body.isKinematic || float.IsNegativeInfinity(ground))
            && !context.Engine.Physics.GroundHeight(new Vector3(pos.X, bottom + 0.05f, pos.Z), out ground))
        {
            return;
        }
        context.DrawBlobShadow(new Vector3(pos.X, ground, pos.Z), radius * 1.15f, MathF.Max(0f, bottom - ground));
    }
}
