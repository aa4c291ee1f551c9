/*
 * Draws small menu icons from raylib shapes. Draw picks the shapes by sprite name: most icons are
 * built around the rectangle's centre in fractions of half its shorter side, while the lock and
 * the frame follow the full rectangle. DrawLock and DrawGear build the two longer icons, and Shade
 * derives their darker parts from the one colour passed in. No state is kept between calls. Within
 * an icon, order matters, as later shapes cover earlier ones.
 */
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Drawn icons of the menus: page dots, the card lock, the highlight frame and the worn-skin
/// check, the settings gear, the speaker and note of the switches and the slash of their off mark.
/// </summary>
internal sealed class MenuSprites : ISpriteArt
{
    public bool Warmable => true;

    /// <summary>
    /// Each name needs a case of the same spelling in Draw, since an unmatched name draws nothing
    /// and raises no error.
    /// </summary>
    public IEnumerable<string> Names => ["dot-on", "dot-off", "lock", "frame", "check", "gear", "speaker", "note", "slash", "ghost"];

    /// <summary>
    /// Only the gear turns with degrees, and only the frame reads image and context.
    /// </summary>
    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var r = MathF.Min(rect.Width, rect.Height) / 2f;
        switch (sprite)
        {
            case "dot-on":
                Raylib.DrawCircleV(center, r, color);
                Raylib.DrawRing(center, r * 0.82f, r, 0f, 360f, 32, Shade(color, 0.7f));
                break;
            case "dot-off":
                // Scales the incoming alpha rather than setting it, so a fading menu fades this
                // dot too: 255 becomes 102.
                Raylib.DrawCircleV(center, r * 0.6f, new Color(color.R, color.G, color.B, (byte)(color.A * 0.4f)));
                break;
            case "lock":
                DrawLock(rect, color);
                break;
            case "frame":
                var thick = MathF.Max(3f, 10f * context.UiScale);
                // Raylib wants roundness as a fraction, where 1 makes the corner radius half the
                // shorter side. A radius of 20 at scale 1 on a side of 100 gives 2 * 20 / 100 =
                // 0.4. The inner Max avoids dividing by zero on an empty rectangle.
                var roundness = MathF.Min(1f, 2f * image.cornerRadius * context.UiScale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 10, thick, color);
                break;
            case "check":
                Raylib.DrawCircleV(center, r, color);
                Raylib.DrawRing(center, r * 0.86f, r, 0f, 360f, 32, Color.White);
                var w = MathF.Max(3f, r * 0.22f);
                Raylib.DrawLineEx(center + new Vector2(-r * 0.45f, 0f), center + new Vector2(-r * 0.1f, r * 0.38f), w, Color.White);
                // Starts 0.02r left of where the short stroke ends, so the two overlap at the
                // corner.
                Raylib.DrawLineEx(center + new Vector2(-r * 0.12f, r * 0.38f), center + new Vector2(r * 0.5f, -r * 0.38f), w, Color.White);
                break;
            case "gear":
                DrawGear(center, r, degrees, color);
                break;
            case "speaker":
                Raylib.DrawRectangleRec(new Rectangle(center.X - r * 0.7f, center.Y - r * 0.25f, r * 0.35f, r * 0.5f), color);
                // Two triangles form the cone. Raylib needs their corners counter-clockwise on
                // screen; reversed, they would be culled.
                Raylib.DrawTriangle(center + new Vector2(-r * 0.4f, -r * 0.25f), center + new Vector2(-r * 0.4f, r * 0.25f), center + new Vector2(r * 0.1f, r * 0.65f), color);
                Raylib.DrawTriangle(center + new Vector2(-r * 0.4f, -r * 0.25f), center + new Vector2(r * 0.1f, r * 0.65f), center + new Vector2(r * 0.1f, -r * 0.65f), color);
                // Angle 0 points right, so -50 to 50 opens the sound waves away from the cone.
                Raylib.DrawRing(center + new Vector2(r * 0.1f, 0f), r * 0.38f, r * 0.5f, -50f, 50f, 16, color);
                Raylib.DrawRing(center + new Vector2(r * 0.1f, 0f), r * 0.68f, r * 0.8f, -50f, 50f, 16, color);
                break;
            case "note":
                var stem = MathF.Max(3f, r * 0.16f);
                Raylib.DrawEllipse((int)(center.X - r * 0.35f), (int)(center.Y + r * 0.45f), r * 0.3f, r * 0.22f, color);
                Raylib.DrawEllipse((int)(center.X + r * 0.45f), (int)(center.Y + r * 0.3f), r * 0.3f, r * 0.22f, color);
                Raylib.DrawRectangleRec(new Rectangle(center.X - r * 0.1f, center.Y - r * 0.6f, stem, r * 1.05f), color);
                Raylib.DrawRectangleRec(new Rectangle(center.X + r * 0.7f, center.Y - r * 0.75f, stem, r * 1.05f), color);
                // The beam runs from the left edge of the first stem to the right edge of the
                // second, hence the added stem width.
                Raylib.DrawLineEx(center + new Vector2(-r * 0.1f, -r * 0.55f), center + new Vector2(r * 0.7f + stem, -r * 0.7f), stem * 1.6f, color);
                break;
            case "ghost":
                // A sheet with two eyes and a wavy hem.
                Raylib.DrawCircleV(center + new Vector2(0f, -r * 0.15f), r * 0.55f, color);
                Raylib.DrawRectangleRec(new Rectangle(center.X - r * 0.55f, center.Y - r * 0.15f, r * 1.1f, r * 0.6f), color);
                for (var k = 0; k < 3; k++)
                {
                    Raylib.DrawCircleV(new Vector2(center.X - r * 0.37f + k * r * 0.37f, center.Y + r * 0.45f), r * 0.19f, color);
                }
                Raylib.DrawCircleV(center + new Vector2(-r * 0.2f, -r * 0.2f), r * 0.11f, Shade(color, 0.3f));
                Raylib.DrawCircleV(center + new Vector2(r * 0.2f, -r * 0.2f), r * 0.11f, Shade(color, 0.3f));
                break;
            case "slash":
                Raylib.DrawRing(center, r * 0.86f, r, 0f, 360f, 40, color);
                // Ends at about 0.93r from the centre (0.66 * √2), inside the ring's band of 0.86r
                // to r.
                Raylib.DrawLineEx(center + new Vector2(-r * 0.66f, -r * 0.66f), center + new Vector2(r * 0.66f, r * 0.66f), MathF.Max(3f, r * 0.16f), color);
                break;
        }
    }

    private static void DrawLock(Rectangle rect, Color color)
    {
        var w = rect.Width;
        var h = rect.Height;
        var body = new Rectangle(rect.X, rect.Y + h * 0.42f, w, h * 0.58f);
        var shackle = new Vector2(rect.X + w / 2f, rect.Y + h * 0.42f);
        // With y pointing down, 180 to 360 degrees is the upper half of the ring.
        Raylib.DrawRing(shackle, w * 0.26f, w * 0.38f, 180f, 360f, 24, Shade(color, 0.8f));
        // The legs share the ring's inner and outer radii and start a pixel higher, closing the
        // seam; the body then covers their lower ends.
        Raylib.DrawRectangleRec(new Rectangle(shackle.X - w * 0.38f, shackle.Y - 1f, w * 0.12f, h * 0.06f), Shade(color, 0.8f));
        Raylib.DrawRectangleRec(new Rectangle(shackle.X + w * 0.26f, shackle.Y - 1f, w * 0.12f, h * 0.06f), Shade(color, 0.8f));
        Raylib.DrawRectangleRounded(body, 0.25f, 8, color);
        var hole = new Vector2(rect.X + w / 2f, body.Y + body.Height * 0.42f);
        Raylib.DrawCircleV(hole, w * 0.1f, Shade(color, 0.45f));
        Raylib.DrawRectangleRec(new Rectangle(hole.X - w * 0.04f, hole.Y, w * 0.08f, body.Height * 0.3f), Shade(color, 0.45f));
    }

    private static void DrawGear(Vector2 center, float r, float degrees, Color color)
    {
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            var a = degrees + i * 360f / teeth;
            // DrawRectanglePro takes degrees, but Cos and Sin need radians.
            var rad = a * MathF.PI / 180f;
            var at = center + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r * 0.72f;
            // The origin is half the tooth's size, so it turns about its own middle and points
            // outwards. It spans 0.51r to 0.93r, and the 0.68r disc drawn next hides the inner
            // end.
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, r * 0.42f, r * 0.36f), new Vector2(r * 0.21f, r * 0.18f), a, color);
        }
        Raylib.DrawCircleV(center, r * 0.68f, color);
        Raylib.DrawCircleV(center, r * 0.3f, Shade(color, 0.35f));
    }

    /// <summary>
    /// Keeps alpha and truncates each channel: 255 * 0.35 gives 89. Factors must stay within 0 to 1
    /// to fit a byte.
    /// </summary>
    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
