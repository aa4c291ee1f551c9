/*
 * Builds the skin shop's object tree in code and hands its working parts to a MenuSkin component,
 * which the buttons then call. Build adds that component to the panel first, hangs the scroll
 * view, dots, unlock buttons and notice on the card, and stores each in the shop's fields as it
 * goes. Cards are not placed here: the shop receives a template whose factory makes one card with
 * its ItemSkin wired up. PanelCard holds the sizing and notice line that the wheel's card uses
 * too. Positions count downwards from the card's top edge, and later children draw over earlier
 * ones.
 */
using System.Globalization;

namespace Snowpack;

/// <summary>
/// The skin shop's layout inside its overlay: two pages of six cards in a sideways scroll view,
/// a dot per page (tapping one scrolls there), the coin and video unlock buttons, a notice line
/// and the close button (last, so it is the panel's way out).
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// Also the distance between page origins, so page 1 starts at 960, just past the right edge of
    /// a view of the same width.
    /// </summary>
    public const float PageWidth = 960f;
    public const float PageHeight = 840f;
    /// <summary>
    /// Sized against the page: three cards across take 870 of its 960, and two rows take 840, its
    /// full height, so a taller card would no longer fit twice.
    /// </summary>
    public static readonly Vector2 CardSize = new(290f, 420f);

    private static readonly Vector4 CardColor = ScreenLayout.Rgb(0x3a, 0x62, 0xa8);
    private static readonly Vector4 LockShade = new(0.05f, 0.1f, 0.22f, 0.35f);

    /// <summary>A locked skin's shape: a dark cut-out of the racer against the card.</summary>
    private static readonly Vector4 SilhouetteTint = new(0.07f, 0.12f, 0.26f, 0.9f);

    /// <summary>
    /// Expects a card not yet filled with shop parts, since a second call would add everything
    /// again. The returned component has its references set but no cards made by this method.
    /// </summary>
    public static MenuSkin Build(SceneObject panel, SceneObject card)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(card);
        var engine = panel.Engine;
        PanelCard.Resize(card);

        var shop = panel.AddComponent<MenuSkin>();

        var view = new SceneObject(engine, "ScrollView", card.transform);
        // The position is the view's centre, hence the half height: 180 + 420 = 600, so the view
        // covers 180 to 1020 down the card.
        view.AddComponent(new RectTransform { anchor = new Vector2(0.5f, 0f), anchoredPosition = new Vector2(0f, 180f + PageHeight / 2f), sizeDelta = new Vector2(PageWidth, PageHeight) });
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject(engine, "content", view.transform);
        // Anchor and pivot both sit in the top left corner, so a page's offset inside the content
        // is simply its index times the page width.
        var contentRect = content.AddComponent(new RectTransform { anchor = Vector2.Zero, pivot = Vector2.Zero, sizeDelta = new Vector2(PageWidth * 2f, PageHeight) });
        scroll.content = contentRect;
        // Must match the content's own width, 1920 for two pages. The page count is written out
        // here, in both loops and in the dot array, so change them together.
        scroll.contentWidth = PageWidth * 2f;
        shop.content = content;
        shop.scrollRect = scroll;
        for (var p = 0; p < 2; p++)
        {
            var page = new SceneObject(engine, $"Page{p}", content.transform);
            page.AddComponent(new RectTransform { anchor = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(PageWidth * p, 0f), sizeDelta = new Vector2(PageWidth, PageHeight) });
            page.AddComponent<CardGrid>();
            shop.page.Add(page);
        }

        var dots = new SceneObject[2];
        for (var p = 0; p < 2; p++)
        {
            // The listener needs its own copy: a for loop has one shared variable, and by the time
            // a dot is tapped that would be 2 for both dots.
            var page = p;
            // Page 0's dot starts lit, matching content that starts unscrolled.
            var dot = ScreenLayout.Image(engine, card.transform, $"PointPage{p}", new Vector2(0.5f, 0f), new Vector2(p == 0 ? -45f : 45f, 1055f), new Vector2(56f, 56f), ScreenLayout.White, p == 0 ? "dot-on" : "dot-off");
            dot.gameObject.AddComponent<Button>().AddListener(() => shop.GoToPage(page));
            dots[p] = dot.gameObject;
        }
        shop.pointPage = dots;

        // The two unlock buttons are 440 wide and centred 235 to either side of the middle, which
        // leaves a gap of 30 between them.
        var buy = ScreenLayout.Box(engine, card.transform, "btnBuy", new Vector2(0.5f, 0f), new Vector2(-235f, 1215f), new Vector2(440f, 150f), ScreenLayout.Green);
        buy.AddComponent<Button>().AddListener(shop.UnlockSKin);
        ScreenLayout.Image(engine, buy.transform, "Coin", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(70f, 70f), ScreenLayout.Gold, "coin");
        // The price shown comes from the shop's own constant, so the label follows when that
        // changes.
        ScreenLayout.Label(engine, buy.transform, "Label", MenuSkin.UnlockPrice.ToString(CultureInfo.InvariantCulture), 66f, ScreenLayout.White, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(320f, 120f)).outline = ScreenLayout.Outline;
        shop.btnBuy = buy;

        var reward = ScreenLayout.Image(engine, card.transform, "btnRewards", new Vector2(0.5f, 0f), new Vector2(235f, 1215f), new Vector2(440f, 150f), ScreenLayout.Orange, "video");
        reward.cornerRadius = ScreenLayout.CornerRadius;
        reward.gameObject.AddComponent<Button>().AddListener(shop.RewardSKin);
        ScreenLayout.Label(engine, reward.transform, "Label", "FREE", 66f, ScreenLayout.White, new Vector2(0.5f, 0.5f), new Vector2(45f, 0f), new Vector2(300f, 120f)).outline = ScreenLayout.Outline;
        shop.btnRewards = reward.gameObject;

        // Added after the scroll view so that it draws over it: at 985 the strip spans 935 to 1035
        // and covers the view's last 85 units.
        shop.notice = PanelCard.AddNotice(card, 985f);
        shop.itemSkin = CardTemplate();
        ScreenLayout.CardButton(engine, card, "btnClose", "CLOSE", ScreenLayout.Orange, shop.Hide);
        return shop;
    }

    /// <summary>One card: picture, lock, hop highlight and worn marker, in drawing order; its button wears the skin.</summary>
    public static ObjectTemplate CardTemplate() => new("ItemSkin", engine =>
    {
        var root = new SceneObject(engine, "ItemSkin");
        root.AddComponent(new RectTransform { sizeDelta = CardSize });
        root.AddComponent(new Image { color = CardColor, cornerRadius = 30f });
        var item = root.AddComponent<ItemSkin>();
        item.button = root.AddComponent<Button>();
        item.button.AddListener(item.ChooseSkin);

        // The picture has no art yet and starts hidden, while the lock layer below stays active,
        // so a fresh card looks locked until something changes it. The name is a child of the
        // picture and hides with it.
        var avt = ScreenLayout.Image(engine, root.transform, "imgAvt", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 370f), ScreenLayout.White, null);
        item.imgAvt = avt.gameObject;
        item.avt = avt;
        var name = ScreenLayout.Label(engine, avt.transform, "Name", "", 44f, ScreenLayout.White, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(270f, 60f));
        name.outline = ScreenLayout.Outline;
        item.txtName = name;
        avt.gameObject.SetActive(false);

        var locked = ScreenLayout.Stretch(engine, root.transform, "imgLock");
        locked.AddComponent(new Image { color = LockShade, cornerRadius = 30f });
        // Same size and centre as the picture, so the dark shape falls exactly where the unlocked
        // racer would appear.
        item.silhouette = ScreenLayout.Image(engine, locked.transform, "Silhouette", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 370f), SilhouetteTint, null);
        ScreenLayout.Image(engine, locked.transform, "Lock", new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(84f, 105f), ScreenLayout.Gold, "lock");
        ScreenLayout.Label(engine, locked.transform, "Hint", "?", 70f, ScreenLayout.White, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(200f, 90f)).outline = ScreenLayout.Outline;
        item.imgLock = locked;

        // The frame is 24 larger than the card and so sticks out 12 on each side. The worn marker
        // sticks out only 5, which keeps the two apart when both show.
        var random = ScreenLayout.Image(engine, root.transform, "imgRandom", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize + new Vector2(24f, 24f), ScreenLayout.Gold, "frame");
        random.cornerRadius = 38f;
        item.imgRandom = random.gameObject;
        random.gameObject.SetActive(false);

        var choose = ScreenLayout.Image(engine, root.transform, "imgChoose", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize + new Vector2(10f, 10f), ScreenLayout.Green, "frame");
        choose.cornerRadius = 34f;
        ScreenLayout.Image(engine, choose.transform, "Check", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(80f, 80f), ScreenLayout.Green, "check");
        item.imgChoose = choose.gameObject;
        choose.gameObject.SetActive(false);
        return root;
    });
}

/// <summary>Shared shape of the wheel and shop cards: taller than the plain overlay card, with a notice line.</summary>
public static class PanelCard
{
    public const float NoticeFontSize = 58f;

    public static readonly Vector2 NoticeSize = new(980f, 100f);

    private static readonly Vector4 NoticeStrip = new(0.04f, 0.07f, 0.16f, 0.92f);

    /// <summary>
    /// Sets fixed values rather than adding to the old ones, so calling it twice changes nothing
    /// more. A card without a rect, title or body just skips that step.
    /// </summary>
    public static void Resize(SceneObject card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.GetComponent<RectTransform>() is { } rt)
        {
            rt.sizeDelta = new Vector2(1010f, 1540f);
            rt.anchoredPosition = new Vector2(0f, 20f);
        }
        if (card.transform.Find("Title")?.GetComponent<RectTransform>() is { } title)
        {
            title.anchoredPosition = new Vector2(0f, 100f);
        }
        // The body is only hidden, so it can still be found by name.
        card.transform.Find("Body")?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Here y is the distance from the card's top to the strip's centre. Call it after adding
    /// whatever the notice should cover.
    /// </summary>
    public static Notice AddNotice(SceneObject card, float y)
    {
        ArgumentNullException.ThrowIfNull(card);
        var engine = card.Engine;
        // A toast in the panel's own button size on a dark strip, so it reads on a phone over anything under it.
        var label = ScreenLayout.Label(engine, card.transform, "Notice", "", NoticeFontSize, ScreenLayout.Gold, new Vector2(0.5f, 0f), new Vector2(0f, y), NoticeSize);
        label.outline = ScreenLayout.Outline;
        label.shrinkToFit = true;
        label.gameObject.AddComponent(new Image { color = NoticeStrip, cornerRadius = ScreenLayout.CornerRadius });
        label.gameObject.SetActive(false);
        // The component goes on the card, not on the label, so hiding the label does not
        // deactivate the object that carries it.
        var notice = card.AddComponent<Notice>();
        notice.label = label;
        return notice;
    }
}
