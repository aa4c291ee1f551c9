using System.Globalization;

namespace Snowpack;

/// <summary>Something drawn by weighted chance: its weight and the range of the draw it was given.</summary>
public interface IChanceItem
{
    int chance { get; }

    int minChance { get; set; }

    int maxChance { get; set; }
}

/// <summary>One gift of the lucky wheel: its coins (also its slot's label), its weight in the draw and its slot.</summary>
public sealed class valueGift : IChanceItem
{
    public int Amount { get; init; }

    public int chance { get; init; }

    public int minChance { get; set; }

    public int maxChance { get; set; }

    /// <summary>Slot number on the disc; equal to the gift's position in the table.</summary>
    public int id { get; init; }
}

/// <summary>
/// The lucky wheel: a disc of equal slots with their coin prizes. The prize is drawn before the
/// disc moves; the disc then turns about five times in five seconds, slowing down, and rests
/// 5 to 14 degrees into the drawn slot. Coins fly to the counter and the prize is added when they
/// land. The free spin waits for the cooldown of <see cref="GameManager"/>; the video spin is there
/// at any time and leaves the cooldown alone.
/// </summary>
public sealed class PickerWheel : Component
{
    public const float SpinSeconds = 5f;

    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static PickerWheel? instance;

    public float angleOfoneGift;

    public int timeRotate;

    public List<valueGift> InfoOfGift = new();

    public int itemNumber;

    /// <summary>The disc that turns.</summary>
    public SceneObject banxoay = null!;

    /// <summary>The free-spin button's label: the cooldown as mm:ss, or "SPIN".</summary>
    public Text TimeDayli = null!;

    /// <summary>The free-spin button.</summary>
    public Button Spin = null!;

    /// <summary>The close button; switched off during a spin.</summary>
    public Button btnExit = null!;

    public bool CountTimeSpin;

    /// <summary>Parent of the slot labels: child i shows the prize of gift i on its second child.</summary>
    public Transform Conten = null!;

    /// <summary>Where the coin fly effect starts.</summary>
    public Transform posCoin = null!;

    public bool Isspinning;

    /// <summary>The rewarded-advertisement spin button.</summary>
    public Button video = null!;

    public bool check;

    public Notice? notice;

    private Action? _spinEnded;
    private Action<bool>? _paid;
    private Action<bool>? _adsFree;
    private int _payout;

    /// <summary>The disc's resting angle for the spin under way (or the last one), in degrees.</summary>
    public float TargetAngle { get; private set; }

    /// <summary>Prizes paid so far by this wheel.</summary>
    public int Payouts { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnEnable()
    {
        angleOfoneGift = InfoOfGift.Count == 0 ? 0f : 360 / InfoOfGift.Count;
        SetValueGift();
        updateSpin();
    }

    public void SetValueGift()
    {
        for (var i = 0; i < Conten.childCount && i < InfoOfGift.Count; i++)
        {
            var slot = Conten.GetChild(i);
            if (slot.childCount > 1 && slot.GetChild(1).GetComponent<Text>() is { } label)
            {
                label.text = "+" + InfoOfGift[i].Amount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void Update() => updateSpin();

    /// <summary>The free-spin button follows the cooldown; it stays off while the disc turns.</summary>
    public void updateSpin()
    {
        var left = GameManager.ins?.countTimeSpin ?? 0f;
        if (left <= 0f || !float.IsFinite(left))
        {
            Spin.interactable = !Isspinning;
            TimeDayli.text = "SPIN";
            return;
        }
        check = true;
        TimeDayli.text = CooldownLabel(left);
        Spin.interactable = false;
    }

    /// <summary>
    /// Seconds left as "mm:ss". A cooldown of an hour or more (content allows a day) shows its
    /// hours in front, "h:mm:ss": "mm:ss" alone would read "00:00" on a button that is still locked.
    /// </summary>
    public static string CooldownLabel(float seconds)
    {
        var left = TimeSpan.FromSeconds(Math.Clamp(seconds, 0f, 359999f));
        return left.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours}:{left.Minutes:00}:{left.Seconds:00}")
            : left.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The free spin: restarts the cooldown, draws the prize and turns the disc.</summary>
    public void Btn_spin()
    {
        var gm = GameManager.ins;
        if (Isspinning || gm is null || gm.countTimeSpin > 0f)
        {
            return;
        }
        Click();
        gm.countTimeSpin = gm.timeTotalSpin;
        gm.StartCountTime();
        timeRotate = 5;
        if (GetChanceItem(InfoOfGift, Engine.Random) is not { } gift)
        {
            return;
        }
        itemNumber = gift.id;
        CountTimeSpin = true;
        SpintheWhell(timeRotate);
    }

    /// <summary>The video spin, at any time: a full video turns the disc; one that fails or is closed early gives nothing.</summary>
    public void btn_Free()
    {
        Click();
        if (Isspinning)
        {
            return;
        }
        if (ManagerAds.ins is not { } ads)
        {
            btn_AdsFree(false);
            return;
        }
        ads.ShowRewarded(_adsFree ??= btn_AdsFree);
    }

    public void btn_AdsFree(bool check)
    {
        if (!check)
        {
            notice?.Show("No video reward this time");
            return;
        }
        if (Isspinning || GetChanceItem(InfoOfGift, Engine.Random) is not { } gift)
        {
            return;
        }
        timeRotate = 5;
        itemNumber = gift.id;
        video.interactable = false;
        CountTimeSpin = false;
        SpintheWhell(timeRotate);
        ManagerAds.ins?.LoadRewardedAd();
    }

    /// <summary>Turns the disc about <paramref name="seconds"/> full turns backwards, coming to rest in the drawn slot.</summary>
    public void SpintheWhell(float seconds)
    {
        Spin.interactable = false;
        video.interactable = false;
        btnExit.enabled = false;
        Isspinning = true;
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.spinSound, 1f);
        }
        var gift = InfoOfGift[itemNumber];
        var r = Engine.Random.Range(5, 15);
        TargetAngle = angleOfoneGift * gift.id - 360f * seconds + r;
        _payout = gift.Amount;
        banxoay.transform.TweenLocalRotation(new Vector3(0f, 0f, TargetAngle), seconds, RotateMode.FastBeyond360)
            .SetEase(Ease.OutQuad)
            .OnComplete(_spinEnded ??= SpinEnded);
    }

    private void SpinEnded()
    {
        Isspinning = false;
        video.interactable = true;
        Spin.interactable = true;
        btnExit.enabled = true;
        updateSpin();
        // The prize is fixed here: a video spin started while the coins fly pays its own prize, not this one's.
        var amount = _payout;
        _paid = _ => Pay(amount);
        if (EventAniMoney.instance is { IsDestroyed: false } coins && coins.Engine == Engine)
        {
            coins.RunAniMoney(UiPlace.Center(posCoin.gameObject.GetComponent<RectTransform>()!), _paid);
        }
        else
        {
            Pay(amount);
        }
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.coinSound, 1f);
        }
    }

    private void Pay(int amount)
    {
        Payouts++;
        GameManager.ins?.UpdateCoin(true, amount);
    }

    /// <summary>Closes the wheel; refused while the disc turns, as its close button is then off.</summary>
    public void btn_Exit()
    {
        if (!btnExit.enabled)
        {
            return;
        }
        if (SoundManager.instance is { } sound)
        {
            sound.PlayMusicInHome(sound.homeMusic, 0.35f);
            sound.PlaySound(sound.clickSound, 1f);
        }
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Weighted draw: each item gets the range [running total, running total + chance), written
    /// into the item; a uniform integer below the total picks the item whose range holds it.
    /// Null when every chance is 0.
    /// </summary>
    public static T? GetChanceItem<T>(IList<T> list, Rng random) where T : class, IChanceItem
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        var total = 0;
        foreach (var item in list)
        {
            item.minChance = total;
            item.maxChance = total + Math.Max(0, item.chance);
            total = item.maxChance;
        }
        if (total <= 0)
        {
            return null;
        }
        var r = random.Range(0, total);
        foreach (var item in list)
        {
            if (item.minChance <= r && r < item.maxChance)
            {
                return item;
            }
        }
        return null;
    }

    private static void Click()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
    }
}
