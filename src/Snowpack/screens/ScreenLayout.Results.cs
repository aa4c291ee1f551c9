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

    /// <summary>Colours of the bar's zones by multiplier.</summary>
    private static Vector4 ZoneColor(int multiplier) => multiplier switch
    {
        <= 2 => new Vector4(0.35f, 0.8f, 0.4f, 1f),
        3 => new Vector4(0.95f, 0.85f, 0.25f, 1f),
        4 => new Vector4(1f, 0.6f, 0.2f, 1f),
        _ => new Vector4(0.95f, 0.3f, 0.3f, 1f),
    };

    static partial void DecorateResultPanels(ScreenRefs refs)
    {
        ArgumentNullException.ThrowIfNull(refs);
        DecorateWin(refs);
        DecorateLose(refs);
        BuildCoinFly(refs);
    }

    private static void DecorateWin(ScreenRefs refs)
    {
        var win = refs.Win;
        ResultsLabel(win, "Title", new Vector2(0.5f, 0.2f), new Vector2(900f, 160f), "LEVEL COMPLETE!", 110f);
        var gem = ResultsWidget(win, "posStartGem", new Vector2(0.5f, 0.35f), new Vector2(220f, 220f));
        ResultsImage(gem, ResultsCoin, "coin");

        var bar = ResultsWidget(win, "MultiplierBar", new Vector2(0.5f, 0.5f), new Vector2(840f, 110f));
        ResultsImage(bar, ResultsShade, null).cornerRadius = 20f;
        var zones = new[] { 2, 3, 4, 5, 4, 3, 2 };
        var zoneWidth = 840f / zones.Length;
        for (var i = 0; i < zones.Length; i++)
        {
            var z = ResultsWidget(bar, $"Zone x{zones[i]}", new Vector2(0f, 0.5f), new Vector2(zoneWidth - 6f, 96f));
            z.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(zoneWidth * (i + 0.5f), 0f);
            ResultsImage(z, ZoneColor(zones[i]), null).cornerRadius = 12f;
            ResultsText(z, "x" + zones[i].ToString(CultureInfo.InvariantCulture), 54f);
        }
        var arrow = ResultsWidget(bar, "Indicator", new Vector2(0.5f, 0.5f), new Vector2(26f, 150f));
        ResultsImage(arrow, ResultsWhite, "arrow").cornerRadius = 8f;

        var watch = ResultsWidget(win, "BtnWatchCoin", new Vector2(0.5f, 0.63f), new Vector2(660f, 170f));
        ResultsImage(watch, ResultsGreen, "video").cornerRadius = 40f;
        var label = ResultsText(watch, "GET 0", 72f);
        var get = ResultsWidget(win, "BtnGet100", new Vector2(0.5f, 0.76f), new Vector2(460f, 110f));
        ResultsImage(get, ResultsBlue, null).cornerRadius = 30f;

        var animator = bar.AddComponent(new Animator());
        var spin = bar.AddComponent(new SpinUIManager { animator = animator, txtXCoin = label });
        bar.AddComponent(new MultiplierBar
        {
            animator = animator,
            events = spin,
            indicator = arrow.GetComponent<RectTransform>(),
            zones = zones,
            width = 840f,
        });
        var level = win.AddComponent(new WinLevel
        {
            spinUI = spin,
            posStartGem = gem.GetComponent<RectTransform>(),
            BtnGet100 = get,
            BtnWatchCoin = watch,
        });
        ResultsText(get, "TAKE " + level.coinIncrease.ToString(CultureInfo.InvariantCulture), 56f);
        watch.AddComponent<Button>().AddListener(level.WatchGetCoin);
        get.AddComponent<Button>().AddListener(level.Get100);
    }

    private static void DecorateLose(ScreenRefs refs)
    {
        var lose = refs.Lose;
        ResultsLabel(lose, "Title", new Vector2(0.5f, 0.28f), new Vector2(900f, 160f), "SO CLOSE!", 120f);
        ResultsLabel(lose, "Subtitle", new Vector2(0.5f, 0.37f), new Vector2(900f, 100f), "A rival reached the finish first", 54f);
        var retry = ResultsWidget(lose, "BtnRetry", new Vector2(0.5f, 0.6f), new Vector2(600f, 170f));
        ResultsImage(retry, ResultsGreen, null).cornerRadius = 40f;
        ResultsText(retry, "TRY AGAIN", 72f);
        var home = ResultsWidget(lose, "BtnHome", new Vector2(0.5f, 0.72f), new Vector2(400f, 110f));
        ResultsImage(home, ResultsBlue, null).cornerRadius = 30f;
        ResultsText(home, "HOME", 56f);
        var manga = refs.Manga;
        retry.AddComponent<Button>().AddListener(manga.ExitToHome);
        home.AddComponent<Button>().AddListener(manga.ExitToHomeGocTrai);
        lose.AddComponent(new LoseLevel { BtnRetry = retry, BtnHome = home });
    }

    /// <summary>The coin fly layer: last on the canvas, so the coins and the blocker sit over every panel.</summary>
    private static void BuildCoinFly(ScreenRefs refs)
    {
        var layer = new SceneObject(refs.Engine, "CoinFly", refs.Canvas.transform);
        layer.AddComponent(new RectTransform { stretch = Vector4.Zero });
        var blocker = new SceneObject(refs.Engine, "lockMoney", layer.transform);
        blocker.AddComponent(new RectTransform { stretch = Vector4.Zero });
        blocker.AddComponent(new Image { color = new Vector4(0f, 0f, 0f, 0f), raycastTarget = true });
        blocker.SetActive(false);
        var group = new SceneObject(refs.Engine, "parentMoney", layer.transform);
        var groupRect = group.AddComponent(new RectTransform { anchor = Vector2.Zero, sizeDelta = Vector2.Zero });
        const int coins = 8;
        for (var i = 0; i < coins; i++)
        {
            var a = i * MathF.Tau / coins;
            var radius = i % 2 == 0 ? 150f : 110f;
            var coin = new SceneObject(refs.Engine, $"Coin {i}", group.transform);
            coin.SetActive(false);
            coin.AddComponent(new RectTransform { sizeDelta = new Vector2(90f, 90f), anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius });
            coin.AddComponent(new Image { color = ResultsCoin, sprite = "coin" });
            coin.AddComponent(new EfectMoney { target = refs.CoinIcon });
        }
        layer.AddComponent(new EventAniMoney { parentMoney = groupRect, lockMoney = blocker });
    }

    private static SceneObject ResultsWidget(SceneObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = new SceneObject(parent.Engine, name, parent.transform);
        obj.AddComponent(new RectTransform { anchor = anchor, sizeDelta = size });
        return obj;
    }

    private static Image ResultsImage(SceneObject obj, Vector4 color, string? sprite) => obj.AddComponent(new Image { color = color, sprite = sprite });

    private static Text ResultsText(SceneObject parent, string text, float size)
    {
        var obj = new SceneObject(parent.Engine, "Label", parent.transform);
        obj.AddComponent(new RectTransform { stretch = Vector4.Zero });
        return obj.AddComponent(new Text { text = text, fontSize = size, color = ResultsWhite, outline = ResultsOutline });
    }

    private static void ResultsLabel(SceneObject parent, string name, Vector2 anchor, Vector2 size, string text, float fontSize)
    {
        var obj = ResultsWidget(parent, name, anchor, size);
        obj.AddComponent(new Text { text = text, fontSize = fontSize, color = ResultsWhite, outline = ResultsOutline });
    }
}
