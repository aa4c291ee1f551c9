namespace Snowpack;

/// <summary>
/// The win panel: the base reward (coins fly to the counter, then the next level) or, after a
/// rewarded video, the reward the multiplier bar shows. Either path advances the stored level
/// once; a second claim on the same showing of the panel is ignored.
/// </summary>
public sealed class WinLevel : Component
{
    public SpinUIManager? spinUI;

    public SceneObject? vector;

    public int coin_win;

    /// <summary>Where the coin fly effect starts.</summary>
    public RectTransform? posStartGem;

    public SceneObject BtnGet100 = null!;

    public SceneObject BtnWatchCoin = null!;

    public int coinIncrease = 200;

    /// <summary>"New best!" and by how much, when the race beat the level's best time; empty otherwise.</summary>
    public Text? txtNewBest;

    private bool _claimed;
    private Action<bool>? _takeGift;
    private Action<bool>? _afterCoins;

    /// <summary>A reward was taken on this showing of the panel.</summary>
    public bool Claimed => _claimed;

    protected override void OnEnable()
    {
        _claimed = false;
        if (txtNewBest is not null)
        {
            txtNewBest.text = Engine.Services.Get<RaceOutcome>()?.BestLine() ?? "";
        }
        BtnGet100?.SetActive(true);
        BtnWatchCoin?.SetActive(true);
        SetButtonsLive(true);
        // A second shower as the panel opens: the finish's first one has mostly landed by now.
        if (LevelManager.instance?.vfxWin is { activeInHierarchy: true } vfx && vfx.GetComponent<ParticleEffect>() is { } confetti)
        {
            confetti.Stop();
            confetti.Play();
        }
    }

    /// <summary>
    /// After a claim the panel stays up for the coin flight and the wait after it; its buttons
    /// then look claimed (dimmed, not pressable) and the bar stops, instead of inviting a tap
    /// that can do nothing.
    /// </summary>
    private void ShowClaimed()
    {
        SetButtonsLive(false);
        if (spinUI?.animator is { } bar)
        {
            bar.enabled = false;
        }
    }

    private void SetButtonsLive(bool live)
    {
        foreach (var obj in (ReadOnlySpan<SceneObject?>)[BtnGet100, BtnWatchCoin])
        {
            if (obj?.GetComponent<Button>() is { } button)
            {
                button.interactable = live;
            }
        }
    }

    /// <summary>The base reward: the coins fly, then 200 coins, then the next level two seconds later.</summary>
    public void Get100()
    {
        // The coin effect's blocker covers only the flight; the two seconds after it must not pay again.
        if (_claimed)
        {
            return;
        }
        _claimed = true;
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
            sound.PlayMusicInHome(sound.homeMusic, 35f);
        }
        ShowClaimed();
        _afterCoins ??= _ =>
        {
            StartRoutine(IeShowFull());
            GameManager.ins!.UpdateCoin(true, coinIncrease);
        };
        var from = posStartGem is not null ? UiPlace.Center(posStartGem) : Vector3.Zero;
        if (EventAniMoney.instance is { } coins)
        {
            coins.RunAniMoney(from, _afterCoins);
        }
        else
        {
            _afterCoins(true);
        }
    }

    public IEnumerator<Wait> IeShowFull()
    {
        yield return Wait.Seconds(2f);
        Prefs.Of(Engine).LEVEL += 1;
        var screens = MangaControler.ins!;
        screens.NextLevel();
        screens.Panel_ShowLevel.SetActive(true);
        screens.PaneHome.SetActive(true);
        screens.Ingame.SetActive(false);
        screens.UpdateLevel();
        // Last: hiding the panel ends this routine, and nothing may run after that.
        gameObject.SetActive(false);
    }

    /// <summary>The multiplied reward: a rewarded video first; the bar keeps running meanwhile.</summary>
    public void WatchGetCoin()
    {
        if (_claimed)
        {
            return;
        }
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
            sound.PlayMusicInHome(sound.homeMusic, 35f);
        }
        _takeGift ??= TakeGift;
        if (ManagerAds.ins is { } ads)
        {
            ads.ShowRewarded(_takeGift);
        }
        else
        {
            TakeGift(false);
        }
    }

    public void TakeGift(bool check)
    {
        if (!check || _claimed || IsDestroyed)
        {
            return;
        }
        _claimed = true;
        ShowClaimed();
        GameManager.ins!.UpdateCoin(true, spinUI?.coin ?? 0);
        Prefs.Of(Engine).LEVEL += 1;
        gameObject.SetActive(false);
        var screens = MangaControler.ins!;
        screens.PaneHome.SetActive(true);
        screens.Panel_ShowLevel.SetActive(true);
        screens.Ingame.SetActive(false);
        screens.UpdateLevel();
        screens.NextLevel();
        ManagerAds.ins?.LoadRewardedAd();
    }
}
