namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Name tags and other world-anchored text: projected with the camera and drawn flat on the
/// screen (always facing the camera), sized by their world letter height, fading into the fog.
/// </summary>
internal sealed class WorldTextDrawer : ComponentDrawer<WorldText>
{
    public override RenderPass Pass => RenderPass.Screen;

    protected override void Draw(WorldText label, RenderContext context)
    {
        if (label.text.Length == 0)
        {
            return;
        }
        var p = label.transform.position;
        if (context.WorldToScreen(p) is not { } screen)
        {
            return;
        }
        var depth = Vector3.Dot(p - context.CameraPosition, context.CameraForward);
        var pixels = label.size * context.Height / (2f * MathF.Tan(context.FieldOfView * MathEx.Deg2Rad / 2f) * depth);
        if (pixels < 3f)
        {
            return;
        }
        // Up close a tag would fill the screen; past a point it stops growing.
        pixels = MathF.Min(pixels, context.Height * 0.06f);
        var lighting = context.Lit.Lighting;
        var fade = 1f - MathEx.Clamp01((depth - lighting.FogStart) / MathF.Max(1f, lighting.FogEnd - lighting.FogStart));
        var color = label.color with { W = label.color.W * fade };
        Color? outline = label.outline is { } o ? RenderContext.ToColor(o with { W = o.W * fade }) : null;
        context.DrawTextCentered(label, label.text, screen, pixels, RenderContext.ToColor(color), outline);
    }
}
