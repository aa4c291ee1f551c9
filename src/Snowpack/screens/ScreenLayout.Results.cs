/*
 * Fills the bare win and lose cards with rewards, texts and buttons, and builds the layer of
 * flying coins. Build calls DecorateResultPanels once all the panels and the coin counter exist,
 * since the coins need the counter's icon as their target. Each Decorate method creates its
 * widgets first and adds the controller that refers to them last. The small Results helpers create
 * the objects, images and labels that the other methods combine.
 */
using System.Globalization;

namespace Snowpack;

/// <summary>The win and lose panels' contents and the coin fly layer over the whole screen.</summary>
public static partial class ScreenLayout
{
    private static readonly Vector4 ResultsGreen = new(0.22f, 0.75f, 0.35f, 1f);
    private static readonly Vector4 ResultsBlue = new(0.2f, 0.5f, 0.9f, 1f);
    private static readonly Vector4 ResultsCoin = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Vector4 ResultsWhite = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 ResultsShade = new(0f, 0f, 0f, 0.35f);
    private static readonly Vector4 ResultsOutline = new(0.1f, 0.15f, 0.3f, 1f);

    /// <summary>The sprite name of the layer the win confetti is drawn in.</summary>
    public const string ConfettiLayer = "confetti";

    /// <summary>Colours of the bar's zones by multiplier.</summary>
    private static Vector4 ZoneColor(int multiplier) => multiplier switch
    {
        <= 2 => new Vector4(0.35f, 0.8f, 0.4f, 1f),
        3 => new Vector4(0.95f, 0.85f, 0.25f, 1f),
        4 => new Vector4(1f, 0.6f, 0.2f, 1f),
        _ => new Vector4(0.95f, 0.3f, 0.3f, 1f),
    };

    /// <summary>
    /// Has to run before AddWaysOut, which looks for a Button under each panel: the ones added here
    /// keep the plain CONTINUE and HOME buttons from being added as well.
    /// </summary>
    static partial void DecorateResultPanels(ScreenRefs refs)
    {
        ArgumentNullException.ThrowIfNull(refs);
        DecorateWin(refs);
        DecorateLose(refs);
        BuildCoinFly(refs);
    }

    private static void DecorateWin(ScreenRefs refs)
    {
        // The finish's confetti rains over the shade but behind the card, so it never hides the
        // panel's words or buttons: the renderer draws it where it meets this layer.
        var confetti = new SceneObject(refs.Engine, "Confetti", refs.Win.transform);
        confetti.AddComponent(new RectTransform { stretch = Vector4.Zero });
        confetti.AddComponent(new Image { color = ResultsWhite, sprite = ConfettiLayer });
        refs.WinCard.transform.SetAsLastSibling();

        // The card already carries the title; the rewards go below it.
        var card = refs.WinCard;
        var gem = ResultsWidget(card, "posStartGem", new Vector2(0.5f, 0.33f), new Vector2(170f, 170f));
        ResultsImage(gem, ResultsCoin, "coin");

        const float barWidth = 770f;
        var bar = ResultsWidget(card, "MultiplierBar", new Vector2(0.5f, 0.5f), new Vector2(barWidth, 110f));
        ResultsImage(bar, ResultsShade, null).cornerRadius = 20f;
        // The same array draws the zones and is handed to MultiplierBar below, so the colours and
        // labels on screen match the values the bar works with.
        var zones = new[] { 2, 3, 4, 5, 4, 3, 2 };
        // Seven zones over 770 units give 110 each. A zone is drawn 6 narrower, at 104, which
        // leaves a gap between neighbours.
        var zoneWidth = barWidth / zones.Length;
        for (var i = 0; i < zones.Length; i++)
        {
            var z = ResultsWidget(bar, $"Zone x{zones[i]}", new Vector2(0f, 0.5f), new Vector2(zoneWidth - 6f, 96f));
            // Measured from the bar's left edge to the zone's centre, hence the half step: the
            // first lies at 55 and the last at 715.
            z.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(zoneWidth * (i + 0.5f), 0f);
            ResultsImage(z, ZoneColor(zones[i]), null).cornerRadius = 12f;
            ResultsText(z, "x" + zones[i].ToString(CultureInfo.InvariantCulture), 50f);
        }
        // Created after the zones so it is drawn over them; at 150 high it stands out 20 above and
        // below the 110-high bar.
        var arrow = ResultsWidget(bar, "Indicator", new Vector2(0.5f, 0.5f), new Vector2(26f, 150f));
        ResultsImage(arrow, ResultsWhite, "arrow").cornerRadius = 8f;

        var watch = ResultsWidget(card, "BtnWatchCoin", new Vector2(0.5f, 0.68f), new Vector2(640f, 150f));
        ResultsImage(watch, ResultsGreen, "video").cornerRadius = 40f;
        // Kept because SpinUIManager receives it as txtXCoin; the 0 is a starting text.
        var label = ResultsText(watch, "GET 0", 70f);
        var get = ResultsWidget(card, "BtnGet100", new Vector2(0.5f, 0.86f), new Vector2(440f, 100f));
        ResultsImage(get, ResultsBlue, null).cornerRadius = 30f;

        var best = ResultsWidget(card, "NewBest", new Vector2(0.5f, 0.2f), new Vector2(900f, 90f));
        // Empty until WinLevel, which receives it as txtNewBest, has something to write, so an
        // ordinary win shows no gap-filling text.
        var bestText = best.AddComponent(new Text { text = "", fontSize = 58f, color = Gold, outline = ResultsOutline });

        // One Animator is shared by SpinUIManager and MultiplierBar; giving each its own would
        // break the link between them.
        var animator = bar.AddComponent(new Animator());
        var spin = bar.AddComponent(new SpinUIManager { animator = animator, txtXCoin = label });
        bar.AddComponent(new MultiplierBar
        {
            animator = animator,
            events = spin,
            indicator = arrow.GetComponent<RectTransform>(),
            zones = zones,
            width = barWidth,
        });
        var level = refs.Win.AddComponent(new WinLevel
        {
            spinUI = spin,
            posStartGem = gem.GetComponent<RectTransform>(),
            BtnGet100 = get,
            BtnWatchCoin = watch,
            txtNewBest = bestText,
        });
        // Labelled after WinLevel exists because the amount is read from its coinIncrease, so the
        // button follows a change to that value. The invariant culture keeps the digits the same
        // under any system language.
        ResultsText(get, "TAKE " + level.coinIncrease.ToString(CultureInfo.InvariantCulture), 54f);
        watch.AddComponent<Button>().AddListener(level.WatchGetCoin);
        get.AddComponent<Button>().AddListener(level.Get100);
    }

    private static void DecorateLose(ScreenRefs refs)
    {
        var card = refs.LoseCard;
        var sub = ResultsWidget(card, "Subtitle", new Vector2(0.5f, 0.32f), new Vector2(860f, 130f));
        var subtitle = sub.AddComponent(new Text { text = LoseLevel.NoCourseText, fontSize = 50f, color = ResultsWhite, outline = ResultsOutline, shrinkToFit = true });
        var retry = ResultsWidget(card, "BtnRetry", new Vector2(0.5f, 0.56f), new Vector2(600f, 160f));
        ResultsImage(retry, ResultsGreen, null).cornerRadius = 40f;
        ResultsText(retry, "TRY AGAIN", 72f);
        var home = ResultsWidget(card, "BtnHome", new Vector2(0.5f, 0.78f), new Vector2(420f, 110f));
        ResultsImage(home, ResultsBlue, null).cornerRadius = 30f;
        ResultsText(home, "HOME", 56f);
        var manga = refs.Manga;
        // Unlike the win buttons, which call their WinLevel, these call MangaControler directly;
        // LoseLevel just receives the button objects and the two texts.
        retry.AddComponent<Button>().AddListener(manga.ExitToHome);
        home.AddComponent<Button>().AddListener(manga.ExitToHomeGocTrai);
        // The title was made with the card and is looked up by its object name, so renaming it
        // there leaves LoseLevel with a null title and raises no error here.
        var title = card.transform.Find("Title")?.GetComponent<Text>();
        refs.Lose.AddComponent(new LoseLevel { BtnRetry = retry, BtnHome = home, title = title, subtitle = subtitle });
    }

    /// <summary>The coin fly layer: last on the canvas, so the coins and the blocker sit over every panel.</summary>
    private static void BuildCoinFly(ScreenRefs refs)
    {
        var layer = new SceneObject(refs.Engine, "CoinFly", refs.Canvas.transform);
        layer.AddComponent(new RectTransform { stretch = Vector4.Zero });
        var blocker = new SceneObject(refs.Engine, "lockMoney", layer.transform);
        blocker.AddComponent(new RectTransform { stretch = Vector4.Zero });
        // Fully transparent but a raycast target: while active it catches taps meant for the
        // panels below. It starts inactive, as otherwise it would block the whole screen.
        blocker.AddComponent(new Image { color = new Vector4(0f, 0f, 0f, 0f), raycastTarget = true });
        blocker.SetActive(false);
        var group = new SceneObject(refs.Engine, "parentMoney", layer.transform);
        // A point with no size, anchored at the screen's top left corner; the coins are its
        // children, so moving it moves the whole cluster.
        var groupRect = group.AddComponent(new RectTransform { anchor = Vector2.Zero, sizeDelta = Vector2.Zero });
        const int coins = 8;
        for (var i = 0; i < coins; i++)
        {
            // Spreads the coins evenly around a circle, 45 degrees apart, with radii alternating
            // between 150 and 110 so the ring looks loose: coin 0 sits at (150, 0), coin 1 at
            // about (78, 78), coin 2 at (0, 150).
            var a = i * MathF.Tau / coins;
            var radius = i % 2 == 0 ? 150f : 110f;
            var coin = new SceneObject(refs.Engine, $"Coin {i}", group.transform);
            coin.SetActive(false);
            coin.AddComponent(new RectTransform { sizeDelta = new Vector2(90f, 90f), anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius });
            coin.AddComponent(new Image { color = ResultsCoin, sprite = "coin" });
            coin.AddComponent(new EfectMoney { target = refs.CoinIcon });
        }
        // Must sit on the layer itself: KeepCoinCounterOnTop finds the layer through this
        // component and moves its transform back to last, after the coin counter.
        layer.AddComponent(new EventAniMoney { parentMoney = groupRect, lockMoney = blocker });
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with y running downwards: 0.33 is a third of the way
    /// down the card.
    /// </summary>
    private static SceneObject ResultsWidget(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = new SceneObject(parent.Engine, name, parent.transform);
        obj.AddComponent(new RectTransform { anchor = anchor, sizeDelta = size });
        return obj;
    }

    private static Image ResultsImage(SceneObject obj, Vector4 color, string? sprite) => obj.AddComponent(new Image { color = color, sprite = sprite });

    /// <summary>
    /// Puts the text on a child stretched over the parent, so it takes the parent's size, and
    /// returns the Text for callers that change it later.
    /// </summary>
    private static Text ResultsText(SceneObject parent, string text, float size)
    {
        var obj = new SceneObject(parent.Engine, "Label", parent.transform);
        obj.AddComponent(new RectTransform { stretch = Vector4.Zero });
        return obj.AddComponent(new Text { text = text, fontSize = size, color = ResultsWhite, outline = ResultsOutline });
    }
}
