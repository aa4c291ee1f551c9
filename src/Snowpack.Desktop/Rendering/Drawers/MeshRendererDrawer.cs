namespace Snowpack.Desktop.Rendering;

/// <summary>Every opaque <see cref="MeshRenderer"/>: its primitive, colour and named texture through the lit shader.</summary>
internal sealed class MeshRendererDrawer : ComponentDrawer<MeshRenderer>
{
    public override bool MeshesOnly => true;

    protected override void Draw(MeshRenderer renderer, RenderContext context)
    {
        if (renderer.color.W < 0.999f)
        {
            return;
        }
        DrawMesh(renderer, context, mayMerge: true);
    }

    internal static void DrawMesh(MeshRenderer renderer, RenderContext context, bool mayMerge)
    {
        var texture = renderer.texture is { } name ? context.Textures.Get(name, context.Engine.Log) : null;
        // Before culling: a merged piece is drawn with its batch, seen or not.
        if (mayMerge && context.Static.TryTake(renderer, texture))
        {
            return;
        }
        var t = renderer.transform;
        var position = t.position;
        var scale = t.lossyScale;
        // A bounding sphere from the scaled unit box is enough to skip what is behind or in the fog.
        var radius = 0.87f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (!context.MaybeVisible(position, radius))
        {
            return;
        }
        var color = RenderContext.ToColor(renderer.color);
        if (renderer.mesh == PrimitiveKind.Capsule)
        {
            context.DrawCapsule(position, t.rotation, scale, color, texture, renderer.textureOffset, renderer.textureScale);
            return;
        }
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(position);
        context.DrawPrimitive(renderer.mesh, model, color, texture, renderer.textureOffset, renderer.textureScale);
    }
}

/// <summary>See-through meshes (colour alpha below 1), after every opaque one so what is behind them shows.</summary>
internal sealed class TranslucentMeshRendererDrawer : ComponentDrawer<MeshRenderer>
{
    public override RenderPass Pass => RenderPass.Transparent;

    public override bool MeshesOnly => true;

    protected override void Draw(MeshRenderer renderer, RenderContext context)
    {
        if (renderer.color.W >= 0.999f || renderer.color.W <= 0f)
        {
            return;
        }
        MeshRendererDrawer.DrawMesh(renderer, context, mayMerge: false);
    }
}
