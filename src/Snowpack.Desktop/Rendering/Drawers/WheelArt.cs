/*
 * Paints the wheel's parts from raylib shapes on each call, holding nothing but a fixed palette.
 * Names lists the sprites on offer, and Draw picks the part by name, handing whatever is not the
 * hub or pointer to DrawDisc, which reads the slot count from the name's end. Only the disc turns
 * with the given angle; it ignores the caller's colour, which the hub and pointer use. Shapes are
 * laid back to front, so the order of the calls matters.
 */
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The lucky wheel: a disc of N coloured slots ("wheel-disc-N"; slot i is centred
/// <see cref="WheelScreen.RestOffset"/> degrees clockwise past i × (360 div N) from the top, the
/// last one reaching round to the first), a rim
/// with lights, the hub and the pointer that stays at the top.
/// </summary>
internal sealed class WheelArt : ISpriteArt
{
    private static readonly Color[] Slices =
    [
        new(239, 71, 111, 255), new(255, 196, 61, 255), new(6, 214, 160, 255), new(17, 138, 178, 255),
        new(255, 138, 30, 255), new(131, 56, 236, 255), new(58, 134, 255, 255), new(46, 184, 92, 255),
    ];

    public bool Warmable => true;

    /// <summary>
    /// The + 1 makes the range include MaxGifts itself.
    /// </summary>
    public IEnumerable<string> Names =>
        Enumerable.Range(WheelTable.MinGifts, WheelTable.MaxGifts - WheelTable.MinGifts + 1).Select(WheelScreen.WheelArtName).Append("wheel-hub").Append("wheel-pointer");

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var r = MathF.Min(rect.Width, rect.Height) / 2f;
        switch (sprite)
        {
            case "wheel-hub":
                Raylib.DrawCircleV(center, r, new Color(120, 70, 10, 255));
                Raylib.DrawCircleV(center, r * 0.86f, color);
                Raylib.DrawCircleV(center + new Vector2(-r * 0.25f, -r * 0.3f), r * 0.22f, new Color(255, 240, 190, 255));
                break;
            case "wheel-pointer":
                var tip = new Vector2(center.X, rect.Y + rect.Height);
                var left = new Vector2(rect.X, rect.Y + rect.Height * 0.25f);
                var right = new Vector2(rect.X + rect.Width, rect.Y + rect.Height * 0.25f);
                var outline = new Color(40, 20, 10, 255);
                // raylib wants triangle corners counter-clockwise on screen (left, tip, right) and
                // culls them otherwise. The offsets are scaled by UiScale, so the outline keeps
                // its proportion to the UI.
                Raylib.DrawTriangle(left - new Vector2(6f, 6f) * context.UiScale, tip + new Vector2(0f, 8f) * context.UiScale, right + new Vector2(6f, -6f) * context.UiScale, outline);
                Raylib.DrawTriangle(left, tip, right, color);
                Raylib.DrawCircleV(new Vector2(center.X, rect.Y + rect.Height * 0.25f), rect.Width * 0.5f, color);
                Raylib.DrawCircleV(new Vector2(center.X, rect.Y + rect.Height * 0.25f), rect.Width * 0.2f, Color.White);
                break;
            default:
                DrawDisc(sprite, center, r, degrees, context);
                break;
        }
    }

    private static void DrawDisc(string sprite, Vector2 center, float r, float degrees, RenderContext context)
    {
        // The name must be the prefix and a positive whole number: other text throws in the parse,
        // and zero in the division below.
        var slots = int.Parse(sprite.AsSpan("wheel-disc-".Length), System.Globalization.CultureInfo.InvariantCulture);
        // Whole degrees, remainder dropped: 7 slots get 51 each, 357 in all.
        var slotAngle = 360 / slots;
        Raylib.DrawCircleV(center + new Vector2(0f, 10f * context.UiScale), r, new Color(10, 20, 40, 90));
        Raylib.DrawCircleV(center, r, new Color(92, 46, 20, 255));
        var inner = r * 0.9f;
        for (var i = 0; i < slots; i++)
        {
            // raylib's angles run clockwise from three o'clock; slot 0 starts at twelve.
            var first = degrees - 90f + WheelScreen.RestOffset - slotAngle / 2f;
            var from = first + i * slotAngle;
            // The last slot takes up the dropped remainder, so no gap is left: with 7 slots it
            // spans 54 degrees, not 51.
            var to = i == slots - 1 ? first + 360f : from + slotAngle;
            var c = Slices[i % Slices.Length];
            // With 9 slots the last would wrap to colour 0, the same as slot 0 beside it; it takes
            // colour 3 instead, unlike either neighbour.
            if (slots % Slices.Length == 1 && i == slots - 1)
            {
                c = Slices[(i + 3) % Slices.Length];
            }
            Raylib.DrawCircleSector(center, inner, from, to, 24, c);
            Raylib.DrawCircleSector(center, inner * 0.55f, from, to, 16, Lighten(c, 0.12f));
            var rad = from * MathF.PI / 180f;
            Raylib.DrawLineEx(center, center + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * inner, MathF.Max(2f, 5f * context.UiScale), new Color(255, 255, 255, 200));
        }
        // Lights round the rim, turning with the disc.
        var bulbs = slots * 3;
        for (var i = 0; i < bulbs; i++)
        {
            var a = (degrees - 90f + i * 360f / bulbs) * MathF.PI / 180f;
            var at = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.95f;
            // Neighbouring lights differ by parity, and they swap whenever RealTime × 4 passes a
            // whole number.
            var lit = ((int)(context.RealTime * 4f) + i) % 2 == 0;
            Raylib.DrawCircleV(at, r * 0.028f, lit ? new Color(255, 244, 180, 255) : new Color(200, 150, 80, 255));
        }
    }

    /// <summary>
    /// Moves each channel the share f of its way to 255, so f from 0 to 1 cannot overflow the byte;
    /// alpha is kept.
    /// </summary>
    private static Color Lighten(Color c, float f) => new(
        (byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);
}
