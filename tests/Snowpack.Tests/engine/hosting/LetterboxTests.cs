/*
 * Checks Letterbox.Fit, which centres a 9:16 picture in a window, and the box it returns, which
 * maps window points onto a 1080 by 1920 canvas, tells whether a point lies on the picture and
 * sizes the render target.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop;

public sealed class LetterboxTests
{
    /// <summary>
    /// At 1920 by 1080 the height is the limit: 1080 × 9 / 16 = 607.5 is cut to 607, and half of
    /// the 1313 pixels left over, 656.5, is cut to 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(91, 5000, 0, 2419, 91, 161)]
    public void The_picture_is_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh);

        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.Width <= ww && box.Height <= wh);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(800, 2000)]
    public void Picture_corners_map_to_the_canvas_corners(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);

        Assert.Equal(Vector2.Zero, box.WindowToCanvas(new Vector2(box.X, box.Y)));
        var far = box.WindowToCanvas(new Vector2(box.X + box.Width, box.Y + box.Height));
        // 607 × 1920 / 1080 is only 1079.1, so each axis needs its own scale to land on the
        // corner.
        Assert.Equal(1080f, far.X, 3);
        Assert.Equal(1920f, far.Y, 3);
        var mid = box.WindowToCanvas(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f));
        Assert.Equal(540f, mid.X, 3);
        Assert.Equal(960f, mid.Y, 3);
    }

    [Fact]
    public void A_point_on_a_bar_is_outside_the_picture_and_clamps_to_its_edge()
    {
        var box = Letterbox.Fit(1920, 1080);
        var onLeftBar = new Vector2(100f, 540f);

        Assert.False(box.Contains(onLeftBar));
        // X 100 is left of the box, which starts at 656, and clamps to 0; Y is inside and scales
        // from 540 to 960.
        Assert.Equal(new Vector2(0f, 960f), box.WindowToCanvas(onLeftBar));
        Assert.True(box.Contains(new Vector2(box.X + 1f, 540f)));
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1920, 1080, 607, 1080)]
    [InlineData(100, 100, 180, 320)]
    public void The_render_target_matches_the_picture_but_never_drops_below_a_legible_size(int ww, int wh, int tw, int th)
    {
        // A 100 by 100 window holds a 56 by 100 picture, so the minimum applies: height 320, width
        // 320 × 9 / 16 = 180.
        Assert.Equal((tw, th), Letterbox.Fit(ww, wh).TargetSize(minHeight: 320));
    }
}
