using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The shipped TTF, rasterised once into a mipmapped atlas. The atlas also carries a block of
/// white texels that raylib's shapes draw from, so rectangles and text share one texture and
/// a whole UI screen stays in one batch instead of a draw call per text/shape switch.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 96;
    private const int WhiteRows = 16;
    private const int Padding = 16;

    private readonly Font _font;
    private readonly ConditionalWeakTable<object, CachedText> _cache = new();

    /// <summary>
    /// The CPU half: reads the TTF and rasterises the atlas. Needs no window, so the host runs it
    /// on a worker while the window opens.
    /// </summary>
    public static RasterizedFont Rasterize(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The UI font is missing at {path}; content/fonts/ is copied next to the executable by the build.", path);
        }
        var codepoints = Codepoints();
        var file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            throw new InvalidOperationException($"Could not read the font {path}.");
        }
        // Wide padding between glyphs: the atlas is mipmapped, and at small sizes a thin gap lets
        // the glyph next door bleed in as a faint line over the text.
        Rectangle* recs = null;
        var img = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        // Grow the atlas downwards by a white strip (glyph rectangles stay where they are).
        var glyphHeight = img.Height;
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        Raylib.ImageResizeCanvas(ref img, img.Width, img.Height + WhiteRows, 0, 0, Color.White);
        // Mipmaps here on the CPU: the GL driver's own generation is far slower on software GL.
        Raylib.ImageMipmaps(ref img);
        return new RasterizedFont(glyphs, recs, codepoints.Length, img, glyphHeight);
    }

    /// <summary>The GPU half, on the window's thread: uploads the atlas and makes it the shapes texture too.</summary>
    public FontAtlas(RasterizedFont raster)
    {
        ArgumentNullException.ThrowIfNull(raster);
        var img = raster.Atlas;
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Clamp, not repeat: glyphs on the top row would otherwise pick up the white strip at the bottom.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = raster.GlyphCount,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        WhiteRect = new Rectangle(2, raster.GlyphHeight + 4, 8, WhiteRows - 8);
        Raylib.SetShapesTexture(tex, WhiteRect);
    }

    public Font Font => _font;

    public uint TextureId => _font.Texture.Id;

    public Rectangle WhiteRect { get; }

    /// <summary>
    /// The text as raylib wants it (UTF-8, NUL-terminated, split into lines) and its size at
    /// <see cref="BaseSize"/>, cached per owner and rebuilt only when the string changes: the
    /// string overloads would marshal and measure on every call.
    /// </summary>
    public CachedText Get(object owner, string text)
    {
        var entry = _cache.GetOrCreateValue(owner);
        if (!ReferenceEquals(entry.Source, text) && entry.Source != text)
        {
            entry.Set(text, this);
        }
        entry.Source = text;
        return entry;
    }

    internal Vector2 Measure(byte[] utf8)
    {
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)p, BaseSize, 0f);
        }
    }

    /// <summary>Draws one line at a top-left position, <paramref name="size"/> pixels tall.</summary>
    public void DrawLine(byte[] utf8, Vector2 topLeft, float size, Color color)
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, 0f, color);
        }
        DrawRecord.Current?.Text(utf8, topLeft, size, 0f, color);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        // Typographic marks game text tends to use.
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2022, 0x00D7]);
        return list.Distinct().ToArray();
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}

/// <summary>A rasterised atlas waiting for upload (raylib-allocated glyphs and rectangles, owned by the font once made).</summary>
public sealed unsafe class RasterizedFont(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Raylib_cs.Image atlas, int glyphHeight)
{
    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public int GlyphCount { get; } = glyphCount;

    public Raylib_cs.Image Atlas { get; } = atlas;

    public int GlyphHeight { get; } = glyphHeight;
}

/// <summary>A string's lines as NUL-terminated UTF-8 with their measured sizes at the atlas' base size.</summary>
public sealed class CachedText
{
    public string? Source { get; internal set; }

    public byte[][] Lines { get; private set; } = [];

    public Vector2[] LineSizes { get; private set; } = [];

    /// <summary>Widest line and total height, at base size.</summary>
    public Vector2 Size { get; private set; }

    internal void Set(string text, FontAtlas atlas)
    {
        var parts = text.Split('\n');
        Lines = new byte[parts.Length][];
        LineSizes = new Vector2[parts.Length];
        var size = Vector2.Zero;
        for (var i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            Lines[i] = bytes;
            var m = parts[i].Length == 0 ? new Vector2(0f, FontAtlas.BaseSize) : atlas.Measure(bytes);
            LineSizes[i] = m;
            size = new Vector2(MathF.Max(size.X, m.X), size.Y + m.Y);
        }
        Size = size;
    }
}
