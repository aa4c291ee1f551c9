/*
 * Draws the arrow twice from the same geometry, first as an offset shadow and then in the given
 * colour on top. It always points up, since the rotation argument is not used.
 */
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>The level-1 hint's arrow: a broad head over a short stem, pointing the way to push.</summary>
internal sealed class CoachSprites : ISpriteArt
{
    public bool Warmable => true;

    public IEnumerable<string> Names => ["arrow-up"];

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        var cx = rect.X + rect.Width / 2f;
        var headBottom = rect.Y + rect.Height * 0.55f;
        var stemW = rect.Width * 0.38f;
        // Half the arrow's own alpha, so the shadow fades along with it.
        var shadow = new Color((byte)20, (byte)30, (byte)60, (byte)(color.A * 0.5f));
        // A rectangle 100 high drops the shadow 4 pixels; below 50 the minimum of 2 applies.
        var drop = new Vector2(0f, MathF.Max(2f, rect.Height * 0.04f));
        for (var pass = 0; pass < 2; pass++)
        {
            var c = pass == 0 ? shadow : color;
            var o = pass == 0 ? drop : Vector2.Zero;
            // Counter-clockwise, as raylib wants its triangles.
            Raylib.DrawTriangle(
                new Vector2(cx, rect.Y) + o,
                new Vector2(rect.X, headBottom) + o,
                new Vector2(rect.X + rect.Width, headBottom) + o,
                c);
            // The stem starts one pixel inside the head to leave no seam, and the extra pixel of
            // height keeps its foot on the rectangle's bottom edge.
            Raylib.DrawRectangleRounded(
                new Rectangle(cx - stemW / 2f + o.X, headBottom - 1f + o.Y, stemW, rect.Y + rect.Height - headBottom + 1f),
                0.3f, 6, c);
        }
    }
}
