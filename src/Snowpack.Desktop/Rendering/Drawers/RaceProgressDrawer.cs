using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The race-progress bar, drawn as the art of its image: a dark rounded strip (the image's
/// colour) with a track line from the start to a chequered finish, a dot per rival in its colour
/// and the player's dot, larger and ringed in white, on top; the player's place to its right.
/// </summary>
internal sealed class RaceProgressDrawer : ISpriteArt
{
    private static readonly Color Track = new(255, 255, 255, 90);
    private static readonly Color Dark = new(13, 23, 51, 255);
    private static readonly Color Light = new(255, 255, 255, 255);

    private bool _warm;

    public IEnumerable<string> Names => [RaceProgress.Sprite];

    public void Draw(string sprite, Rectangle rect, float degrees, Color color, Image image, RenderContext context)
    {
        // The UI recorded the strip itself as the image's panel; only what lies on it is recorded here.
        Raylib.DrawRectangleRounded(rect, 1f, 8, color);
        if (image.GetComponent<RaceProgress>() is not { } bar)
        {
            return;
        }
        if (!_warm)
        {
            // Each place's text is laid out once, before the race is under way, not when the place first changes.
            _warm = true;
            foreach (var name in RaceProgress.PlaceNamesShown)
            {
                context.Font.Get(name, name);
            }
        }
        var markers = bar.Markers;
        if (markers.Length == 0)
        {
            return;
        }
        var h = rect.Height;
        var left = rect.X + h * 0.6f;
        var right = rect.X + rect.Width - h * 0.9f;
        var mid = rect.Y + h / 2f;
        Panel(new Rectangle(left, mid - h * 0.07f, right - left, h * 0.14f), 1f, Track);
        // The finish: a little chequered flag at the end of the track.
        var cell = h * 0.16f;
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 2; col++)
            {
                Panel(new Rectangle(right + h * 0.2f + col * cell, mid - 2f * cell + row * cell, cell, cell), 0f, (row + col) % 2 == 0 ? Light : Dark);
            }
        }
        foreach (var m in markers)
        {
            var x = left + (right - left) * MathEx.Clamp01(m.progress);
            var radius = h * (m.player ? 0.34f : 0.25f);
            var ringWidth = MathF.Max(2f, h * (m.player ? 0.09f : 0.06f));
            Dot(x, mid, radius + ringWidth, m.player ? Light : Dark);
            Dot(x, mid, radius, RenderContext.ToColor(m.color with { W = 1f }));
        }
        // The place names are their own cache keys: one layout each, kept for every race.
        var place = bar.PlaceText;
        if (place.Length > 0)
        {
            context.DrawTextCentered(place, place, new System.Numerics.Vector2(rect.X + rect.Width + h * 1.45f, mid), h * 1.05f, Light, Dark);
        }
    }

    private static void Dot(float x, float y, float radius, Color color) => Panel(new Rectangle(x - radius, y - radius, 2f * radius, 2f * radius), 1f, color);

    private static void Panel(Rectangle rect, float roundness, Color color)
    {
        DrawRecord.Current?.Panel(rect, roundness, 0f, color);
        if (roundness > 0f)
        {
            Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }
}
