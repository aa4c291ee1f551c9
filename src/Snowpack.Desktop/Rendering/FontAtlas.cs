using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The shipped TTF, rasterised once into a mipmapped atlas. The atlas also carries a block of
/// white texels that raylib's shapes draw from, so rectangles and text share one texture and
/// a whole UI screen stays in one batch instead of a draw call per text/shape switch.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable, ITextMeasure
{
    public const int BaseSize = 96;

    /// <summary>How far an outline reaches past its glyph, as a share of the text's size.</summary>
    public const float OutlineWidth = 0.06f;
    private const int WhiteRows = 16;
    private const int Padding = 16;

    private readonly Font _font;
    private readonly Font _outlined;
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
        // A font is content: read as a regular file under the content cap, never a pipe or a device.
        var file = RegularFile.ReadAllBytes(path, RegularFile.ContentCap);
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
        // Grow the atlas downwards by the outlined copy of every glyph and a white strip (glyph
        // rectangles stay where they are; the outlined ones sit OutlineRows further down).
        // The rasteriser rounds the atlas up to a square, mostly empty below the glyphs: keep only
        // the rows in use (and a padding's gap), so the two halves together take less than the square.
        var used = 0f;
        for (var i = 0; i < codepoints.Length; i++)
        {
            used = MathF.Max(used, recs[i].Y + recs[i].Height);
        }
        var glyphHeight = Math.Min(img.Height, (int)MathF.Ceiling(used) + Padding);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        var outlineTop = glyphHeight;
        Raylib.ImageResizeCanvas(ref img, img.Width, outlineTop + glyphHeight + WhiteRows, 0, 0, new Color(255, 255, 255, 0));
        Outline((byte*)img.Data, img.Width, glyphHeight, outlineTop);
        var white = (byte*)img.Data + (long)(outlineTop + glyphHeight) * img.Width * 2;
        new Span<byte>(white, img.Width * 2 * WhiteRows).Fill(255);
        // Mipmaps here on the CPU: the GL driver's own generation is far slower on software GL.
        Raylib.ImageMipmaps(ref img);
        return new RasterizedFont(glyphs, recs, codepoints.Length, img, outlineTop + glyphHeight, outlineTop);
    }

    /// <summary>
    /// Writes below the glyphs (from row <paramref name="top"/>) each glyph grown by the outline's
    /// width: the coverage is the most of the glyph's own and of eight copies moved round it,
    /// the same eight a text's outline used to be drawn as, so an outline is one pass of quads.
    /// </summary>
    private static void Outline(byte* gray, int width, int height, int top)
    {
        var r = OutlineWidth * BaseSize;
        Span<(int Dx, int Dy)> ring = stackalloc (int, int)[9];
        ring[0] = (0, 0);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            ring[k + 1] = ((int)MathF.Round(MathF.Cos(a) * r), (int)MathF.Round(MathF.Sin(a) * r));
        }
        var stride = width * 2;
        for (var y = 0; y < height; y++)
        {
            var row = gray + (long)(top + y) * stride;
            for (var x = 0; x < width; x++)
            {
                byte most = 0;
                foreach (var (dx, dy) in ring)
                {
                    var sx = x - dx;
                    var sy = y - dy;
                    if ((uint)sx < (uint)width && (uint)sy < (uint)height)
                    {
                        var v = gray[(long)sy * stride + sx * 2 + 1];
                        if (v > most)
                        {
                            most = v;
                        }
                    }
                }
                row[x * 2] = 255;
                row[x * 2 + 1] = most;
            }
        }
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
        // The same glyphs from the outlined half of the atlas: rectangles moved down, glyph metrics shared.
        var outlinedRecs = (Rectangle*)NativeMemory.Alloc((nuint)raster.GlyphCount, (nuint)sizeof(Rectangle));
        for (var i = 0; i < raster.GlyphCount; i++)
        {
            var rec = raster.Recs[i];
            outlinedRecs[i] = rec with { Y = rec.Y + raster.OutlineTop };
        }
        _outlined = _font with { Recs = outlinedRecs };
        WhiteRect = new Rectangle(2, raster.GlyphHeight + 4, 8, WhiteRows - 8);
        Raylib.SetShapesTexture(tex, WhiteRect);
    }

    public Font Font => _font;

    /// <summary>The font drawing each glyph's outline: the same glyphs, grown, from the lower half of the atlas.</summary>
    public Font Outlined => _outlined;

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

    Vector2 ITextMeasure.Measure(byte[] utf8) => Measure(utf8);

    /// <summary>Draws one line at a top-left position, <paramref name="size"/> pixels tall (its outline instead, from the outlined glyphs).</summary>
    public void DrawLine(byte[] utf8, Vector2 topLeft, float size, Color color, bool outline = false)
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(outline ? _outlined : _font, (sbyte*)p, topLeft, size, 0f, color);
        }
        DrawRecord.Current?.Text(utf8, topLeft, size, 0f, color, outline);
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

    public void Dispose()
    {
        // The outlined font shares the texture and glyphs; only its rectangles are its own.
        NativeMemory.Free(_outlined.Recs);
        Raylib.UnloadFont(_font);
    }
}

/// <summary>A rasterised atlas waiting for upload (raylib-allocated glyphs and rectangles, owned by the font once made).</summary>
public sealed unsafe class RasterizedFont(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Raylib_cs.Image atlas, int glyphHeight, int outlineTop)
{
    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public int GlyphCount { get; } = glyphCount;

    public Raylib_cs.Image Atlas { get; } = atlas;

    /// <summary>Rows of glyphs (plain, then outlined) above the white strip.</summary>
    public int GlyphHeight { get; } = glyphHeight;

    /// <summary>How far below a glyph its outlined copy starts.</summary>
    public int OutlineTop { get; } = outlineTop;
}

/// <summary>A string's lines as NUL-terminated UTF-8 with their measured sizes at the atlas' base size.</summary>
public sealed class CachedText
{
    public string? Source { get; internal set; }

    public byte[][] Lines { get; private set; } = [];

    public Vector2[] LineSizes { get; private set; } = [];

    /// <summary>Widest line and total height, at base size.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// Bytes a line's buffer is made with at least, so a hint or label that changes to another
    /// line of a usual length mid-race re-encodes into the buffer it has.
    /// </summary>
    public const int MinLineBytes = 64;

    internal void Set(string text, ITextMeasure measure)
    {
        var rest = text.AsSpan();
        var count = rest.Count('\n') + 1;
        if (Lines.Length != count)
        {
            // Only a change in the number of lines makes new arrays; the line buffers carry over.
            var lines = new byte[count][];
            Array.Copy(Lines, lines, Math.Min(count, Lines.Length));
            Lines = lines;
            LineSizes = new Vector2[count];
        }
        var size = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var end = rest.IndexOf('\n');
            var part = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            var need = Encoding.UTF8.GetByteCount(part) + 1;
            var bytes = Lines[i];
            if (bytes is null || bytes.Length < need)
            {
                bytes = new byte[Math.Max(need, MinLineBytes)];
                Lines[i] = bytes;
            }
            // NUL-terminated: whatever an older, longer text left past it is never read.
            bytes[Encoding.UTF8.GetBytes(part, bytes)] = 0;
            var m = part.Length == 0 ? new Vector2(0f, FontAtlas.BaseSize) : measure.Measure(bytes);
            LineSizes[i] = m;
            size = new Vector2(MathF.Max(size.X, m.X), size.Y + m.Y);
        }
        Size = size;
    }
}

/// <summary>Measures a NUL-terminated UTF-8 line at the atlas' base size.</summary>
internal interface ITextMeasure
{
    Vector2 Measure(byte[] utf8);
}
