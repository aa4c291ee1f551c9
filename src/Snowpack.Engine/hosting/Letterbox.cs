namespace Snowpack.Platform;

/// <summary>
/// Fits the portrait picture (9:16) into a window of any shape: the largest whole-pixel
/// rectangle of that aspect, centred, with bars on the two spare sides. The pointer goes
/// through the same rectangle into canvas reference units, so game code never sees window
/// pixels and a click on a bar lands outside the canvas (clamped to its edge).
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        // Integer cross-multiplication keeps the aspect exact and avoids float rounding flicker.
        if ((long)windowWidth * AspectHeight <= (long)windowHeight * AspectWidth)
        {
            w = windowWidth;
            h = (int)((long)windowWidth * AspectHeight / AspectWidth);
        }
        else
        {
            h = windowHeight;
            w = (int)((long)windowHeight * AspectWidth / AspectHeight);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Reference units per picture pixel on each axis (the same on both, up to rounding).</summary>
    public Vector2 ReferencePerPixel => new(Canvas.ReferenceResolution.X / Width, Canvas.ReferenceResolution.Y / Height);

    /// <summary>A window point (pixels, top-left origin) in canvas reference units, clamped to the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        var u = (window.X - X) / Width;
        var v = (window.Y - Y) / Height;
        return new Vector2(MathEx.Clamp01(u) * Canvas.ReferenceResolution.X, MathEx.Clamp01(v) * Canvas.ReferenceResolution.Y);
    }

    /// <summary>True when the window point is on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>A canvas point in pixels of a render target of the given size.</summary>
    public static Vector2 CanvasToTarget(Vector2 canvas, int targetWidth, int targetHeight) =>
        new(canvas.X * targetWidth / Canvas.ReferenceResolution.X, canvas.Y * targetHeight / Canvas.ReferenceResolution.Y);

    /// <summary>
    /// The render-target size for this window: the picture's own pixel size, so the final copy is
    /// 1:1 and text stays sharp, but never below a floor that keeps the UI legible.
    /// </summary>
    public (int Width, int Height) TargetSize(int minHeight = 320)
    {
        if (Height >= minHeight)
        {
            return (Width, Height);
        }
        return ((int)((long)minHeight * AspectWidth / AspectHeight), minHeight);
    }
}
