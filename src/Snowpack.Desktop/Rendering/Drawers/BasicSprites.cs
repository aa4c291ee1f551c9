using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Plain drawn shapes for sprite names the UI uses where there is no picture: discs for the
/// joystick and buttons, rings, and a wheel face split into coloured slices.
/// </summary>
internal sealed class BasicSprites : ISpriteArt
{
    public IEnumerable<string> Names => ["circle", "ring", "wheel"];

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
                    var a = degrees - 90f + i * 45f;
                    Raylib.DrawCircleSector(center, radius, a, a + 45f, 12, shade);
                }
                Raylib.DrawRing(center, radius * 0.96f, radius, 0f, 360f, 64, Darken(color, 0.5f));
                break;
            default:
                Raylib.DrawCircleV(center, radius, color);
                break;
        }
    }

    private static Color Darken(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
