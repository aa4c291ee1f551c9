namespace Snowpack;

/// <summary>
/// The skin shop: two pages of cards scrolled sideways with a dot per page, the coin unlock and
/// the rewarded unlock. Both unlocks run <see cref="RandomS"/>: a still-locked skin of the page
/// on screen is drawn, saved, worn at once, and then the highlight hops over that page's locked
/// cards and lands on it. The cards are created and refreshed by <see cref="MangaControler.btn_Skin"/>.
/// </summary>
public sealed class MenuSkin : Component
{
    /// <summary>What the coin unlock asks for, and spends.</summary>
    public const int UnlockPrice = 2000;

    public const float HopSeconds = 0.075f;

    public const float LandingSeconds = 0.5f;

    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static MenuSkin? ins;

    /// <summary>The two page containers; element 0 holds the cards of skins 0 to 5, element 1 the rest.</summary>
    public List<SceneObject> page = new();

    public PageSkin[] pageSkins = [new PageSkin(), new PageSkin()];

    /// <summary>Element 0: the dot of the page on screen; element 1: the dot of the other page.</summary>
    public string[] imgPoint = ["dot-on", "dot-off"];

    public SceneObject[] pointPage = [];

    /// <summary>The card template.</summary>
    public ObjectTemplate itemSkin = null!;

    /// <summary>The scrolled strip holding both pages.</summary>
    public SceneObject content = null!;

    public ScrollView scrollRect = null!;

    public SceneObject btnBuy = null!;

    public SceneObject btnRewards = null!;

    /// <summary>Tells the player why an unlock did not run; optional.</summary>
    public Notice? notice;

    public bool spining;

    public int pageNumber;

    private bool _wasDragging;
    private int _paid;
    private int _snapPage;

    /// <summary>The skin that the running (or last) random unlock won; -1 before any.</summary>
    public int LastWon { get; private set; } = -1;

    /// <summary>The card the highlight is on during a random unlock, or null.</summary>
    public ItemSkin? Highlighted { get; private set; }

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void OnEnable()
    {
        spining = false;
        Highlighted = null;
        scrollRect.enabled = true;
    }

    protected override void Update()
    {
        TrackPage();
        Snap();
    }

    /// <summary>Page tracking with a dead band in the middle, so the dots never flicker while the strip passes between pages.</summary>
    private void TrackPage()
    {
        var at = scrollRect.horizontalNormalizedPosition;
        if (at < 0.25f)
        {
            SetPage(0);
        }
        else if (at > 0.75f)
        {
            SetPage(1);
        }
    }

    private void SetPage(int number)
    {
        pageNumber = number;
        for (var i = 0; i < pointPage.Length; i++)
        {
            if (pointPage[i].GetComponent<Image>() is { } dot)
            {
                dot.sprite = i == number ? imgPoint[0] : imgPoint[1];
            }
        }
    }

    /// <summary>Once a drag lets go the strip settles on a whole page: the nearer one, or the next one a quick flick points at.</summary>
    private void Snap()
    {
        var dragging = scrollRect.IsDragging;
        if (_wasDragging && !dragging)
        {
            var at = scrollRect.horizontalNormalizedPosition;
            _snapPage = at > 0.5f ? 1 : 0;
            if (MathF.Abs(scrollRect.velocity) > 900f)
            {
                _snapPage = scrollRect.velocity < 0f ? 1 : 0;
            }
        }
        _wasDragging = dragging;
        if (dragging)
        {
            return;
        }
        // Settling replaces the free inertia of the scroll view.
        scrollRect.velocity = 0f;
        var now = scrollRect.horizontalNormalizedPosition;
        var next = now + (_snapPage - now) * (1f - MathF.Exp(-14f * Time.unscaledDeltaTime));
        scrollRect.horizontalNormalizedPosition = MathF.Abs(_snapPage - next) < 0.002f ? _snapPage : next;
    }

    /// <summary>Scrolls to a page (the page dots); ignored while a random unlock runs.</summary>
    public void GoToPage(int number)
    {
        if (spining || number is < 0 or > 1)
        {
            return;
        }
        _snapPage = number;
    }

    /// <summary>Puts the strip on page 0 at once, as every opening does.</summary>
    public void ResetToFirstPage()
    {
        _snapPage = 0;
        _wasDragging = false;
        scrollRect.velocity = 0f;
        scrollRect.horizontalNormalizedPosition = 0f;
        SetPage(0);
    }

    public void Hide()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlayMusicInHome(sound.homeMusic, 0.35f);
        }
        gameObject.SetActive(false);
        Click();
    }

    /// <summary>The coin unlock: at a balance of at least 2000, and with a locked skin on the page, spends 2000 and runs the random unlock.</summary>
    public void UnlockSKin()
    {
        Click();
        if (spining)
        {
            return;
        }
        if (Prefs.Of(Engine).COIN < UnlockPrice)
        {
            notice?.Show($"You need {UnlockPrice} coins");
            return;
        }
        if (!CheckCandidates())
        {
            return;
        }
        GameManager.ins!.UpdateCoin(false, UnlockPrice);
        _paid = UnlockPrice;
        RandomS();
    }

    /// <summary>The rewarded unlock: a full video runs the random unlock; a video that fails or is closed early gives nothing.</summary>
    public void RewardSKin()
    {
        Click();
        if (spining || !CheckCandidates())
        {
            return;
        }
        if (ManagerAds.ins is not { } ads)
        {
            RewardDone(false);
            return;
        }
        ads.ShowRewarded(RewardDone);
    }

    private void RewardDone(bool rewarded)
    {
        if (!rewarded)
        {
            notice?.Show("No video reward this time");
            return;
        }
        RandomS();
        ManagerAds.ins?.LoadRewardedAd();
    }

    /// <summary>True when the page on screen has a locked card; otherwise tells the player why nothing is spent.</summary>
    private bool CheckCandidates()
    {
        if (Candidates(pageNumber).Count > 0)
        {
            return true;
        }
        notice?.Show(Candidates(1 - pageNumber).Count > 0
            ? "Every skin on this page is yours: swipe to the other page"
            : "You own every skin");
        return false;
    }

    /// <summary>The locked cards of a page, in card order.</summary>
    public List<ItemSkin> Candidates(int pageIndex)
    {
        var list = new List<ItemSkin>();
        if (pageIndex < 0 || pageIndex >= pageSkins.Length)
        {
            return list;
        }
        foreach (var card in pageSkins[pageIndex].itemSkin)
        {
            if (card.IsLocked)
            {
                list.Add(card);
            }
        }
        return list;
    }

    public void RandomS()
    {
        if (!spining)
        {
            StartRoutine(RandomUnlock());
        }
    }

    private IEnumerator<Wait> RandomUnlock()
    {
        scrollRect.enabled = false;
        spining = true;
        var onScreen = pageNumber;
        var candidates = Candidates(onScreen);
        if (candidates.Count == 0)
        {
            // Only a reward can get here (the page was checked before the video): it is not lost, the other page has the skin.
            onScreen = 1 - onScreen;
            candidates = Candidates(onScreen);
            if (candidates.Count == 0)
            {
                _paid = 0;
                scrollRect.enabled = true;
                spining = false;
                yield break;
            }
            _snapPage = onScreen;
        }
        var n = candidates.Count;
        var random = Engine.Random;
        var winner = candidates[random.Range(0, n)];
        var paid = _paid;
        _paid = 0;
        if (!GameManager.ins!.SaveSkin(winner.id))
        {
            // A skin that cannot be kept is not won: the coins go back and nothing changes.
            if (paid > 0)
            {
                GameManager.ins.UpdateCoin(true, paid);
            }
            notice?.Show("The new skin could not be saved; nothing was spent");
            scrollRect.enabled = true;
            spining = false;
            yield break;
        }
        LastWon = winner.id;
        Prefs.Of(Engine).SKINCURRENT = winner.id;
        Wear(winner.id);
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.spinShopSound, 1f);
        }

        ItemSkin? last = null;
        for (var step = 0; step < 5 * n; step++)
        {
            foreach (var card in pageSkins[onScreen].itemSkin)
            {
                card.imgRandom.SetActive(false);
            }
            last = candidates[random.Range(0, n)];
            last.imgRandom.SetActive(true);
            Highlighted = last;
            yield return Wait.Seconds(HopSeconds);
        }
        last?.imgRandom.SetActive(false);
        winner.imgChoose.SetActive(true);
        Highlighted = winner;
        yield return Wait.Seconds(LandingSeconds);

        foreach (var p in pageSkins)
        {
            foreach (var card in p.itemSkin)
            {
                card.imgRandom.SetActive(false);
                card.imgChoose.SetActive(false);
            }
        }
        winner.Unlock();
        winner.imgChoose.SetActive(true);
        Highlighted = null;
        scrollRect.enabled = true;
        spining = false;
        HideButtonsWhenComplete();
    }

    /// <summary>
    /// True when every skin of the table is in the save file (skin 0 always is). Ids, not the
    /// list's length, decide: a damaged file listing an id twice, or one the table lacks, must not
    /// hide the unlocks while skins are still locked.
    /// </summary>
    public static bool OwnsEverySkin(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var owned = gm.LoadSkin();
        for (var id = 1; id < gm.skins.Length; id++)
        {
            if (!owned.Contains(id))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Both unlock buttons go once every skin is owned.</summary>
    public void HideButtonsWhenComplete()
    {
        if (GameManager.ins is { } gm && OwnsEverySkin(gm))
        {
            btnBuy.SetActive(false);
            btnRewards.SetActive(false);
        }
    }

    public void HideAllChoose()
    {
        foreach (var p in pageSkins)
        {
            foreach (var card in p.itemSkin)
            {
                card.imgChoose.SetActive(false);
            }
        }
    }

    /// <summary>The card of a skin id, or null when there is none.</summary>
    public ItemSkin? Card(int id)
    {
        var (p, at) = id <= 5 ? (0, id) : (1, id - 6);
        return id >= 0 && p < pageSkins.Length && at < pageSkins[p].itemSkin.Count ? pageSkins[p].itemSkin[at] : null;
    }

    /// <summary>The live racer takes the skin's mesh and material.</summary>
    public static void Wear(int id)
    {
        if (GameManager.ins is not { } gm || id < 0 || id >= gm.skins.Length)
        {
            return;
        }
        if (PlayerControler.ins is { IsDestroyed: false } player && player.skinnedMeshRenderer is { } skinned)
        {
            skinned.sharedMesh = gm.skins[id].mesh;
            skinned.material = gm.skins[id].material;
        }
    }

    private static void Click()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
    }
}
