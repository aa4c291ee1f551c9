using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>The keyboard and gamepad focus: a pulsing ring round the focused button, over the UI.</summary>
internal sealed class FocusRingDrawer : IRenderHook
{
    public int Order => -10;

    public void Draw(RenderPass pass, RenderContext context)
    {
        if (pass != RenderPass.Overlay)
        {
            return;
        }
        var nav = context.Engine.Ui.Navigator;
        // While a name is typed the caret shows where input goes; a ring elsewhere would mislead.
        if (!nav.Visible || context.Engine.Ui.FocusedField is not null || nav.Focused is not { isActiveAndEnabled: true } button || button.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        var r = rt.GetRect();
        var s = context.UiScale;
        var grow = (14f + 6f * MathF.Sin(context.RealTime * 6f)) * s;
        var rect = new Rectangle(r.X * s - grow, r.Y * s - grow, r.Width * s + 2f * grow, r.Height * s + 2f * grow);
        var roundness = MathF.Min(1f, 2f * 44f * s / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 10, MathF.Max(4f, 16f * s), new Color(20, 30, 60, 200));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 10, MathF.Max(3f, 9f * s), new Color(255, 236, 120, 255));
        context.Stats.Batched(context.Font.TextureId, text: false);
    }
}
