/*
 * Draws a pause sign as two equal bars of full height, placed by fractions of the rectangle's
 * width; the sprite name and rotation are ignored.
 */
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>The pause sign on the PAUSED panel: two upright rounded bars.</summary>
internal sealed class PauseSprites : ISpriteArt
{
    public bool Warmable => true;

    public IEnumerable<string> Names => ["pause"];

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        var barWidth = rect.Width * 0.3f;
        var gap = rect.Width * 0.18f;
        // Centres the pair: at width 100 the bars cover 11 to 41 and 59 to 89.
        var left = rect.X + (rect.Width - 2f * barWidth - gap) / 2f;
        Raylib.DrawRectangleRounded(new Rectangle(left, rect.Y, barWidth, rect.Height), 0.45f, 6, color);
        Raylib.DrawRectangleRounded(new Rectangle(left + barWidth + gap, rect.Y, barWidth, rect.Height), 0.45f, 6, color);
    }
}
