/*
 * Draws each UI sprite directly from raylib primitives, picking the shape by name in Draw. Round
 * shapes are centred in the given rectangle with half its shorter side as radius, while the arrow
 * and video button fill the rectangle through Rounded. Lighten and Darken derive the secondary
 * tones from the one colour passed in, so a tint carries through the whole shape.
 */
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Drawn shapes for the sprite names the UI uses, there being no pictures: discs for the
/// joystick and icons, rings, a wheel face in coloured slices, a coin, the multiplier bar's
/// pointer and the rewarded-video button.
/// </summary>
internal sealed class BasicSprites : ISpriteArt
{
    public bool Warmable => true;

    /// <summary>
    /// "circle" has no case of its own in Draw; it lands in the default branch, a plain disc.
    /// </summary>
    public IEnumerable<string> Names => ["circle", "ring", "wheel", "coin", "arrow", "video"];

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        switch (sprite)
        {
            case "ring":
                Raylib.DrawRing(center, radius * 0.8f, radius, 0f, 360f, 48, color);
                break;
            case "wheel":
                for (var i = 0; i < 8; i++)
                {
                    var shade = i % 2 == 0 ? color : Darken(color, 0.72f);
                    // Raylib measures angles clockwise from the right, so -90 starts slice 0 at
                    // the top. Eight slices of 45 degrees close the circle, and an even count
                    // keeps the two shades alternating across the seam.
                    var a = degrees - 90f + i * 45f;
                    Raylib.DrawCircleSector(center, radius, a, a + 45f, 12, shade);
                }
                Raylib.DrawRing(center, radius * 0.96f, radius, 0f, 360f, 64, Darken(color, 0.5f));
                break;
            case "coin":
                Raylib.DrawCircleV(center, radius, Darken(color, 0.78f));
                Raylib.DrawCircleV(center, radius * 0.86f, color);
                Raylib.DrawRing(center, radius * 0.56f, radius * 0.66f, 0f, 360f, 32, Darken(color, 0.85f));
                Raylib.DrawCircleV(center + new Vector2(-radius * 0.32f, -radius * 0.34f), radius * 0.14f, Lighten(color, 0.55f));
                break;
            case "arrow":
                // A bar with a tip pointing down at the bar it moves along.
                Rounded(rect, degrees, image.cornerRadius * context.UiScale, color);
                // For a bar 10 wide the tip is 16 wide, starts 2.4 above the bar's top and ends
                // 10.4 below it. It ignores degrees, which turns only the bar.
                var tipW = rect.Width * 1.6f;
                var top = rect.Y - tipW * 0.15f;
                Raylib.DrawTriangle(
                    new Vector2(center.X - tipW / 2f, top),
                    new Vector2(center.X, top + tipW * 0.8f),
                    new Vector2(center.X + tipW / 2f, top),
                    color);
                break;
            case "video":
                Rounded(rect, degrees, image.cornerRadius * context.UiScale, color);
                // Placed by height, not width, so the icon keeps to the left end however wide the
                // button is.
                var icon = new Vector2(rect.X + rect.Height * 0.55f, center.Y);
                var r = rect.Height * 0.3f;
                Raylib.DrawCircleV(icon, r, Lighten(color, 0.85f));
                Raylib.DrawTriangle(
                    icon + new Vector2(-r * 0.35f, -r * 0.5f),
                    icon + new Vector2(-r * 0.35f, r * 0.5f),
                    icon + new Vector2(r * 0.55f, 0f),
                    color);
                break;
            default:
                Raylib.DrawCircleV(center, radius, color);
                break;
        }
    }

    private static void Rounded(Rectangle rect, float degrees, float cornerPixels, Color color)
    {
        // DrawRectangleRounded takes no angle, so a turned rectangle is drawn with square corners.
        // DrawRectanglePro puts the origin at the given position, hence centre plus half size to
        // turn about the middle.
        if (degrees != 0f || cornerPixels <= 0f)
        {
            Raylib.DrawRectanglePro(new Rectangle(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f, rect.Width, rect.Height),
                new Vector2(rect.Width / 2f, rect.Height / 2f), degrees, color);
            return;
        }
        // Raylib's roundness is the corner radius over half the shorter side: 10 pixels on a side
        // of 40 gives 0.5, and 20 or more gives 1. The inner maximum avoids dividing by zero.
        var roundness = MathF.Min(1f, 2f * cornerPixels / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        Raylib.DrawRectangleRounded(rect, roundness, 8, color);
    }

    /// <summary>
    /// Moves each channel the fraction f towards 255 and keeps alpha; f must stay within 0 to 1 for
    /// the byte casts to hold.
    /// </summary>
    private static Color Lighten(Color c, float f) => new(
        (byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    private static Color Darken(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
