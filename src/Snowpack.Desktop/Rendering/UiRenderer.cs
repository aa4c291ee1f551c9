/*
 * Paints the UI each frame by walking the object tree of each active canvas from parent to child.
 * For each object, DrawTree adds its rotation to the one handed down, opens a clip for a scroll
 * view, has DrawWidget paint the image and then the text, and only then visits the children.
 * Rectangles stay in unrotated reference units until ToTarget turns them into pixels. What
 * DrawWidget learns from an input field is kept in fields for texts met later in the walk, so the
 * visiting order matters and Draw clears that state first.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// Draws every active canvas, in the UI's own order (canvas sorting order, then hierarchy,
/// later siblings on top), from reference units (1080 × 1920) scaled to the render target.
/// Z rotations of widgets (a spinning wheel) rotate their subtree about each widget's pivot.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Dictionary<string, ISpriteArt> _sprites;
    /// <summary>
    /// Clips of the scroll views now open, in target pixels, innermost last. Each entry is already
    /// cut to the one before it, so the last alone is the clip in force. DrawTree pairs each push
    /// with a pop, which leaves the list empty between canvases.
    /// </summary>
    private readonly List<Rectangle> _scissors = new();
    /// <summary>
    /// The enabled, focused field met latest in this frame's walk, or null. It carries over from
    /// one canvas to the next until Draw clears it.
    /// </summary>
    private InputField? _focusedField;
    /// <summary>
    /// Placeholders of enabled fields that hold text, gathered anew each frame. One is skipped only
    /// if its field was visited first, as it is when the placeholder sits on the field's object or
    /// below it.
    /// </summary>
    private readonly HashSet<Text> _hiddenPlaceholders = new();
    /// <summary>
    /// Canvases already warmed, keyed by identity. The table holds its keys weakly, so an entry
    /// does not keep a canvas alive, even though the stored value is the canvas itself.
    /// </summary>
    private readonly ConditionalWeakTable<Canvas, object> _warmed = new();
    /// <summary>
    /// Sprite names whose art has had its warming run. The set is shared by all canvases, so a name
    /// used on several of them is warmed once.
    /// </summary>
    private readonly HashSet<string> _warmedSprites = new(StringComparer.Ordinal);

    public UiRenderer(Dictionary<string, ISpriteArt> sprites) => _sprites = sprites;

    public void Draw(RenderContext ctx)
    {
        _hiddenPlaceholders.Clear();
        _focusedField = null;
        var canvases = ctx.Engine.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled)
            {
                // Warming has to come before DrawTree, or the first real draw would do the
                // allocating. A canvas that is hidden and shown again is still in the table and is
                // not warmed twice.
                if (!_warmed.TryGetValue(canvas, out _))
                {
                    _warmed.Add(canvas, canvas);
                    // Nothing of the warming belongs in a recorded frame.
                    var record = DrawRecord.Current;
                    DrawRecord.Current = null;
                    Warm(canvas.gameObject, ctx);
                    // Put back before DrawTree, or the canvas's first real frame would be missing
                    // from the record as well.
                    DrawRecord.Current = record;
                }
                DrawTree(canvas.gameObject, Matrix3x2.Identity, 0f, ctx);
            }
        }
    }

    /// <summary>
    /// The first frame a canvas shows, readies what its widgets need, hidden ones too: each
    /// label's text is cached, and each warmable sprite art runs once, empty and clear (its first
    /// run allocates). A hint that first appears mid-race then draws without allocating.
    /// </summary>
    private void Warm(SceneObject obj, RenderContext ctx)
    {
        if (obj.GetComponent<Text>() is { } text)
        {
            ctx.Font.Get(text, text.text);
        }
        // The order of the tests matters: Add changes the set, so it runs last, and a name is
        // marked only when its art exists, is warmable and is about to run.
        if (obj.GetComponent<Image>() is { sprite: { } name } image && _sprites.TryGetValue(name, out var art) && art.Warmable && _warmedSprites.Add(name))
        {
            art.Draw(name, default, 0f, default, image, ctx);
        }
        // The span looks straight into the engine's list, so nothing called in the loop may add or
        // remove children of this object. DrawTree's loop depends on the same rule.
        var children = obj.transform.children is List<Transform> list ? CollectionsMarshal.AsSpan(list) : obj.transform.children.ToArray();
        foreach (var child in children)
        {
            Warm(child.gameObject, ctx);
        }
    }

    /// <summary>
    /// The matrix and the degrees carry the same accumulated rotation in two forms: the matrix
    /// moves points, the degrees turn the shapes and glyphs raylib draws there. Change one and the
    /// other must follow.
    /// </summary>
    private void DrawTree(SceneObject obj, Matrix3x2 parentXf, float parentDegrees, RenderContext ctx)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        var rt = obj.GetComponent<RectTransform>();
        var xf = parentXf;
        var degrees = parentDegrees;
        UiRect rect = default;
        if (rt is not null)
        {
            rect = rt.GetRect();
            var q = obj.transform.localRotation;
            // A turn about z alone keeps the sine and cosine of half its angle in Z and W, hence
            // the doubling below. For 90 degrees both are about 0.707, Atan2 gives 45 degrees, and
            // the result is -90. With Z at zero the matrix passes through untouched, so an
            // unrotated tree keeps an exact identity.
            if (q.Z != 0f)
            {
                // Game angles turn counter-clockwise on screen; the screen's y points down.
                var radians = -2f * MathF.Atan2(q.Z, q.W);
                var pivot = new Vector2(rect.X + rt.pivot.X * rect.Width, rect.Y + rt.pivot.Y * rect.Height);
                // System.Numerics transforms row vectors, so the left factor applies first: the
                // widget turns about its own pivot in layout space, then the parents' rotation
                // carries the result along.
                xf = Matrix3x2.CreateRotation(radians, pivot) * parentXf;
                degrees += radians * MathEx.Rad2Deg;
            }
        }

        var scroll = obj.GetComponent<ScrollView>();
        var clipped = false;
        // A scroll view clips its content even while it is switched off (a random unlock holds the pages still).
        if (scroll is not null && rt is not null)
        {
            // Pushed ahead of DrawWidget, so the scroll view's own image and text are clipped
            // along with its children.
            PushScissor(ToTarget(rect, xf, ctx), ctx);
            clipped = true;
        }

        if (rt is not null)
        {
            DrawWidget(obj, rect, xf, degrees, ctx);
        }

        // As the renderer's scene walk does: the engine's list behind its read-only view, as a span.
        var children = obj.transform.children is List<Transform> list ? CollectionsMarshal.AsSpan(list) : obj.transform.children.ToArray();
        foreach (var child in children)
        {
            DrawTree(child.gameObject, xf, degrees, ctx);
        }

        if (clipped)
        {
            PopScissor(ctx);
        }
    }

    private void DrawWidget(SceneObject obj, UiRect rect, Matrix3x2 xf, float degrees, RenderContext ctx)
    {
        var field = obj.GetComponent<InputField>();
        if (field is { isActiveAndEnabled: true })
        {
            if (field.placeholder is not null && field.text.Length > 0)
            {
                _hiddenPlaceholders.Add(field.placeholder);
            }
            if (field.isFocused)
            {
                _focusedField = field;
            }
        }

        var image = obj.GetComponent<Image>();
        if (image is { isActiveAndEnabled: true })
        {
            var color = image.color;
            var button = obj.GetComponent<Button>();
            if (button is not null)
            {
                // A button switched off (the wheel's close button during a spin) looks as unusable as one not interactable.
                if (!button.interactable || !button.enabled)
                {
                    // Tested before IsPressed, so a disabled button does not take the pressed
                    // shade. Opaque white becomes 0.6 grey at 0.8 alpha here.
                    color = new Vector4(color.X * 0.6f, color.Y * 0.6f, color.Z * 0.6f, color.W * 0.8f);
                }
                else if (button.IsPressed)
                {
                    color = new Vector4(color.X * 0.82f, color.Y * 0.82f, color.Z * 0.82f, color.W);
                }
            }
            if (color.W > 0f)
            {
                DrawImage(image, rect, xf, degrees, RenderContext.ToColor(color), ctx);
            }
        }

        var text = obj.GetComponent<Text>();
        if (text is { isActiveAndEnabled: true } && !_hiddenPlaceholders.Contains(text))
        {
            var f = _focusedField;
            // An empty field shows its placeholder: the caret stands just before the placeholder's
            // first letter there, rather than in the middle of it.
            var beforePlaceholder = f is { text.Length: 0, placeholder: { } p } && p == text && p.text.Length > 0;
            // The two cases exclude each other for a given field: while its placeholder shows, the
            // caret goes there, otherwise to the field's text component.
            var caret = f is not null && (beforePlaceholder || (f.textComponent == text && !ShowsPlaceholder(f)));
            // An empty focused field still shows where typing goes.
            if (text.text.Length > 0 || caret)
            {
                DrawText(text, rect, xf, degrees, caret, ctx, beforePlaceholder);
            }
        }
    }

    private void DrawImage(Image image, UiRect rect, Matrix3x2 xf, float degrees, Color color, RenderContext ctx)
    {
        var full = rect;
        switch (image.fillMethod)
        {
            case ImageFill.Horizontal:
                rect = rect with { Width = rect.Width * image.fillAmount };
                break;
            case ImageFill.Vertical:
                var h = rect.Height * image.fillAmount;
                // The bottom edge stays put and the top comes down: a height of 200 filled to 0.25
                // leaves 50, starting 150 below the old top.
                rect = rect with { Y = rect.Y + rect.Height - h, Height = h };
                break;
        }
        // A straight fill of zero ends here. A radial fill has kept its whole rectangle and goes
        // on.
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var target = ToTarget(rect, xf, ctx);
        if (DrawRecord.Current is { } record)
        {
            var corner = image.cornerRadius * ctx.UiScale;
            /// <summary>
            /// Must stay in step with the roundness worked out for the rounded rectangle below, so
            /// that the record describes what is drawn.
            /// </summary>
            var round = image.fillMethod == ImageFill.Radial360 ? 1f : MathF.Min(1f, 2f * corner / MathF.Max(1f, MathF.Min(target.Width, target.Height)));
            record.Panel(target, round, degrees, color);
            // The art (or a dial's sweep) is drawn from more than the panel.
            record.Note(image.sprite);
            record.Note(image.fillAmount);
        }
        // A sprite name without art falls through to the plain shapes. Art that is found replaces
        // all of them, the dial's sweep included, and gets the image itself to read the fill from.
        if (image.sprite is { } name && _sprites.TryGetValue(name, out var art))
        {
            art.Draw(name, target, degrees, color, image, ctx);
            ctx.Stats.Batched(ctx.Font.TextureId, text: false);
            return;
        }
        if (image.fillMethod == ImageFill.Radial360)
        {
            var t = ToTarget(full, xf, ctx);
            var center = new Vector2(t.X + t.Width / 2f, t.Y + t.Height / 2f);
            var radius = MathF.Min(t.Width, t.Height) / 2f;
            // From twelve o'clock, clockwise, as a cooldown dial fills.
            Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * image.fillAmount, 48, color);
        }
        else if (degrees != 0f)
        {
            // raylib puts the origin point at the given position and turns about it. With both at
            // the centre, the rectangle spins in place where ToTarget moved it.
            Raylib.DrawRectanglePro(new Rectangle(target.X + target.Width / 2f, target.Y + target.Height / 2f, target.Width, target.Height),
                new Vector2(target.Width / 2f, target.Height / 2f), degrees, color);
        }
        else if (image.cornerRadius > 0f)
        {
            var r = image.cornerRadius * ctx.UiScale;
            // raylib wants the radius as a share of half the shorter side: a radius of 20 on a 200
            // by 80 target gives 40 / 80 = 0.5. The inner Max keeps a side under one pixel from
            // inflating the ratio.
            var roundness = MathF.Min(1f, 2f * r / MathF.Max(1f, MathF.Min(target.Width, target.Height)));
            Raylib.DrawRectangleRounded(target, roundness, 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(target, color);
        }
        ctx.Stats.Batched(ctx.Font.TextureId, text: false);
    }

    private static bool ShowsPlaceholder(InputField field) =>
        field.text.Length == 0 && field.placeholder is { isActiveAndEnabled: true, text.Length: > 0 };

    private static void DrawText(Text text, UiRect rect, Matrix3x2 xf, float degrees, bool caret, RenderContext ctx, bool caretAtStart = false)
    {
        var cached = ctx.Font.Get(text, text.text);
        var size = text.fontSize * ctx.UiScale;
        var scale = size / FontAtlas.BaseSize;
        // Laid out without rotation even for a turned widget. DrawRotatedLine later moves each
        // line's corner, so applying the matrix here would rotate the text twice.
        var target = ToTarget(rect, Matrix3x2.Identity, ctx);
        if (text.shrinkToFit)
        {
            var widest = 0f;
            foreach (var line in cached.LineSizes)
            {
                widest = MathF.Max(widest, line.X * scale);
            }
            // A little short of the edge, so rounded corners do not clip the first and last letters.
            var room = target.Width * 0.92f;
            if (widest > room)
            {
                // With a target 400 wide the room is 368, so a widest line of 500 shrinks the size
                // to 0.736 of itself. The scale must be derived again, since the heights and
                // widths below use it.
                size *= room / widest;
                scale = size / FontAtlas.BaseSize;
            }
        }
        var blockHeight = cached.Size.Y * scale;
        var y = text.alignment switch
        {
            TextAnchor.UpperCenter => target.Y,
            TextAnchor.LowerCenter => target.Y + target.Height - blockHeight,
            _ => target.Y + (target.Height - blockHeight) / 2f,
        };
        var color = RenderContext.ToColor(text.color);
        Color? outline = text.outline is { } o ? RenderContext.ToColor(o) : null;
        var lastEnd = new Vector2(target.X, y);
        var firstStart = lastEnd;
        var lineHeight = FontAtlas.BaseSize * scale;
        for (var i = 0; i < cached.Lines.Length; i++)
        {
            var w = cached.LineSizes[i].X * scale;
            var x = text.alignment switch
            {
                TextAnchor.MiddleLeft => target.X,
                TextAnchor.MiddleRight => target.X + target.Width - w,
                _ => target.X + (target.Width - w) / 2f,
            };
            var pos = new Vector2(x, y);
            if (degrees != 0f)
            {
                DrawRotatedLine(cached.Lines[i], pos, size, degrees, xf, color, ctx);
            }
            else
            {
                // Upright text starts on whole pixels. The caret positions noted below keep the
                // unrounded values.
                pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                if (outline is { } oc)
                {
                    ctx.DrawOutline(cached.Lines[i], pos, size, oc);
                }
                ctx.Font.DrawLine(cached.Lines[i], pos, size, color);
                ctx.Stats.Batched(ctx.Font.TextureId, text: true);
            }
            if (i == 0)
            {
                firstStart = new Vector2(x, y);
            }
            lastEnd = new Vector2(x + w, y);
            y += cached.LineSizes[i].Y * scale;
        }
        // The integer part of the product steps 1.9 times a second and even steps show the caret:
        // about 0.53 seconds on, then as long off.
        if (caret && ((int)(ctx.RealTime * 1.9f) & 1) == 0)
        {
            var caretWidth = MathF.Max(2f, size * 0.07f);
            if (caretAtStart)
            {
                // The caret's right edge ends four pixels before the first letter, so widening it
                // grows it to the left.
                Raylib.DrawRectangleRec(new Rectangle(firstStart.X - caretWidth - 4f, firstStart.Y + lineHeight * 0.12f, caretWidth, lineHeight * 0.8f), color);
                ctx.Stats.Batched(ctx.Font.TextureId, text: false);
                return;
            }
            var cx = cached.Lines.Length == 1 && cached.LineSizes[0].X == 0f
                ? text.alignment switch
                {
                    TextAnchor.MiddleLeft => target.X,
                    TextAnchor.MiddleRight => target.X + target.Width,
                    _ => target.X + target.Width / 2f,
                }
                : lastEnd.X;
            Raylib.DrawRectangleRec(new Rectangle(cx + 2f, lastEnd.Y + lineHeight * 0.12f, caretWidth, lineHeight * 0.8f), color);
            ctx.Stats.Batched(ctx.Font.TextureId, text: false);
        }
    }

    private static unsafe void DrawRotatedLine(byte[] line, Vector2 unrotatedTopLeft, float size, float degrees, Matrix3x2 xf, Color color, RenderContext ctx)
    {
        var s = ctx.UiScale;
        // Rotate the line's top-left corner (in reference units) with its widget, then turn the glyphs with it.
        var refPoint = Vector2.Transform(unrotatedTopLeft / s, xf) * s;
        // raylib reads the text up to a zero byte, so the line must end with one. The pin keeps
        // the array in place during the call.
        fixed (byte* p = line)
        {
            Raylib.DrawTextPro(ctx.Font.Font, (sbyte*)p, refPoint, Vector2.Zero, degrees, size, 0f, color);
        }
        DrawRecord.Current?.Text(line, refPoint, size, degrees, color);
        ctx.Stats.Batched(ctx.Font.TextureId, text: true);
    }

    /// <summary>A reference-unit rectangle in target pixels; under a rotation, the rectangle about its moved centre.</summary>
    private static Rectangle ToTarget(UiRect r, Matrix3x2 xf, RenderContext ctx)
    {
        var s = ctx.UiScale;
        if (xf.IsIdentity)
        {
            return new Rectangle(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
        // Only the centre is moved and the size stays as it was, so the result is still upright.
        // The caller must pass the degrees on to the drawing call.
        var c = Vector2.Transform(r.Center, xf);
        return new Rectangle((c.X - r.Width / 2f) * s, (c.Y - r.Height / 2f) * s, r.Width * s, r.Height * s);
    }

    private void PushScissor(Rectangle r, RenderContext ctx)
    {
        // raylib holds a single scissor and a new one replaces it, so an inner clip is cut to the
        // outer here. An outer span of 0 to 100 and an inner of 80 to 150 leave 80 to 100; with no
        // overlap the size is clamped to zero.
        if (_scissors.Count > 0)
        {
            var outer = _scissors[^1];
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _scissors.Add(r);
        DrawRecord.Current?.Note(r);
        Apply(r);
        ctx.Stats.Flushed();
    }

    private void PopScissor(RenderContext ctx)
    {
        _scissors.RemoveAt(_scissors.Count - 1);
        Raylib.EndScissorMode();
        // Ending the scissor mode turns clipping off altogether, so the enclosing scroll view's
        // rectangle has to be set again for its remaining children.
        if (_scissors.Count > 0)
        {
            Apply(_scissors[^1]);
        }
        ctx.Stats.Flushed();
    }

    /// <summary>
    /// Scissors take whole pixels: the corner loses its fraction and the size is rounded up, so
    /// 10.6 and 20.2 become 10 and 21.
    /// </summary>
    private static void Apply(Rectangle r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
}
