/*
 * Creates the widgets from which the other screen builders assemble their panes. Two base forms
 * carry the rest: Stretch makes an object that fills its parent, and Image makes one placed by
 * anchor, offset and size. Box, the labels, the buttons and the overlays are layered on these, so
 * a change to a base form reaches nearly every screen. Siblings added later lie above earlier
 * ones, so the order of calls decides what covers what and which widget gets a tap.
 */
namespace Snowpack;

/// <summary>The building blocks every screen is made of: overlays, buttons, boxes, images and labels.</summary>
public static partial class ScreenLayout
{
    // Anchors are fractions of the parent, origin top left.
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Offsets are added to the anchor with y growing downwards, so a widget anchored at the bottom
    /// needs a negative y to move up into view.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    private static readonly Vector2 OverlayCardSize = new(880f, 1000f);
    private static readonly Vector2 OverlayTitleOffset = new(0f, 130f);
    private static readonly Vector2 OverlayTitleSize = new(840f, 160f);
    private const float OverlayTitleFontSize = 110f;
    private static readonly Vector2 OverlayBodyOffset = new(0f, 290f);
    private static readonly Vector2 OverlayBodySize = new(800f, 100f);
    private const float OverlayBodyFontSize = 52f;

    /// <summary>
    /// The button is centred 140 above the card's bottom edge and is 150 high, which leaves 65
    /// units free beneath it.
    /// </summary>
    private static readonly Vector2 CardButtonOffset = new(0f, -140f);
    private static readonly Vector2 CardButtonSize = new(600f, 150f);
    private const float CardButtonFontSize = 70f;

    /// <summary>
    /// The home row places these 340 apart, so 300-wide buttons have gaps of 40. Three of them take
    /// 980 of the 1080-unit canvas; a wider button soon runs into its neighbour.
    /// </summary>
    private static readonly Vector2 MenuButtonSize = new(300f, 170f);
    private const float MenuButtonFontSize = 58f;

    /// <summary>A hidden full-screen overlay: a backdrop that blocks the pointer, and a rounded card with a title.</summary>
    private static (SceneObject Panel, SceneObject Card) Overlay(Engine engine, Transform parent, string name, string title, Vector4 titleColor, string? body = null)
    {
        var panel = Stretch(engine, parent, name);
        var backdrop = panel.AddComponent<Image>();
        backdrop.color = Backdrop;
        backdrop.raycastTarget = true;
        // The card is a child of the backdrop's object, so switching the panel on or off covers
        // both.
        var card = Box(engine, panel.transform, "Card", Centre, Vector2.Zero, OverlayCardSize, Navy);
        var heading = Label(engine, card.transform, "Title", title, OverlayTitleFontSize, titleColor, TopCentre, OverlayTitleOffset, OverlayTitleSize);
        heading.outline = Outline;
        // Only null leaves the line out, as the win and lose panels do; an empty string would
        // still create a label.
        if (body is not null)
        {
            Label(engine, card.transform, "Body", body, OverlayBodyFontSize, White, TopCentre, OverlayBodyOffset, OverlayBodySize);
        }
        // Hidden only once it is filled. No button is added here, so whoever builds the overlay
        // has to supply one or leave it to AddWaysOut, whose search includes inactive objects.
        panel.SetActive(false);
        return (panel, card);
    }

    /// <summary>A wide button at the bottom of an overlay's card.</summary>
    public static Button CardButton(Engine engine, SceneObject card, string name, string label, Vector4 color, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(card);
        // The position is fixed, so a second call on the same card would put its button on top of
        // the first.
        var obj = Box(engine, card.transform, name, BottomCentre, CardButtonOffset, CardButtonSize, color);
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        Label(engine, obj.transform, "Label", label, CardButtonFontSize, White).outline = Outline;
        return button;
    }

    /// <summary>
    /// Takes the offset from the bottom centre of the parent, so x picks the column and a negative
    /// y the height of the row.
    /// </summary>
    private static void MenuButton(Engine engine, Transform parent, string name, string label, Vector2 fromBottom, Vector4 color, Action onClick)
    {
        var obj = Box(engine, parent, name, BottomCentre, fromBottom, MenuButtonSize, color);
        obj.AddComponent<Button>().AddListener(onClick);
        Label(engine, obj.transform, "Label", label, MenuButtonFontSize, White).outline = Outline;
    }

    /// <summary>A widget object filling its parent.</summary>
    public static SceneObject Stretch(Engine engine, Transform parent, string name)
    {
        var obj = new SceneObject(engine, name, parent);
        // Zero in all four components makes the rect fill its parent, which is why no anchor or
        // size is set.
        obj.AddComponent<RectTransform>().stretch = Vector4.Zero;
        return obj;
    }

    /// <summary>A rounded, filled box placed at <paramref name="offset"/> from an anchor of its parent.</summary>
    public static SceneObject Box(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector4 color)
    {
        // A null sprite leaves a plain colour fill, which the corner radius then rounds. The
        // object is returned instead of the image, ready to serve as a parent or take a Button.
        var image = Image(engine, parent, name, anchor, offset, size, color, null);
        image.cornerRadius = CornerRadius;
        return image.gameObject;
    }

    /// <summary>
    /// Shares its name with the component type; as a type argument, as in AddComponent below, Image
    /// still means the component. Corners stay square unless the caller sets a radius.
    /// </summary>
    public static Image Image(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector4 color, string? sprite)
    {
        var obj = new SceneObject(engine, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchor = anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A centred text filling its parent.</summary>
    public static Text Label(Engine engine, Transform parent, string name, string text, float fontSize, Vector4 color)
    {
        var obj = Stretch(engine, parent, name);
        return AddText(obj, text, fontSize, color);
    }

    /// <summary>
    /// Unlike the shorter overload, this one places the text in a box of its own, for labels that
    /// share a parent with other widgets.
    /// </summary>
    public static Text Label(Engine engine, Transform parent, string name, string text, float fontSize, Vector4 color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = new SceneObject(engine, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchor = anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return AddText(obj, text, fontSize, color);
    }

    /// <summary>
    /// Expects an object that already has its RectTransform. Outline and shrinkToFit are left
    /// untouched, so callers set them on the returned text.
    /// </summary>
    private static Text AddText(SceneObject obj, string text, float fontSize, Vector4 color)
    {
        var t = obj.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        return t;
    }
}
