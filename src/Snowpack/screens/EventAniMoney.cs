namespace Snowpack;

/// <summary>
/// The coin fly effect: coins burst from a point on the screen, settle, fly to the coin counter,
/// and 2.1 s after the start the collect sound plays and the caller's completion runs. A
/// full-screen blocker takes every press meanwhile, so no second reward can start.
/// </summary>
public sealed class EventAniMoney : Component
{
    public const float CallbackDelay = 2.1f;

    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static EventAniMoney? instance;

    /// <summary>The group whose direct children are the coin images.</summary>
    public RectTransform parentMoney = null!;

    /// <summary>The full-screen input blocker.</summary>
    public SceneObject lockMoney = null!;

    public Action<bool>? callbackAniMoney;

    private Action? _delayCallBack;

    protected override void Awake() => instance = this;

    protected override void Start() => instance = this;

    /// <summary>Plays the effect from <paramref name="posStart"/> (screen reference units) and runs <paramref name="callback"/>(true) 2.1 s later.</summary>
    public void RunAniMoney(Vector3 posStart, Action<bool> callback)
    {
        UiPlace.SetCenter(parentMoney, posStart);
        lockMoney.SetActive(true);
        var group = parentMoney.transform;
        for (var i = 0; i < group.childCount; i++)
        {
            group.GetChild(i).gameObject.SetActive(true);
        }
        callbackAniMoney = callback;
        Invoke(_delayCallBack ??= DelayCallBack, CallbackDelay);
    }

    public void DelayCallBack()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.collectCoinSound, 1f);
        }
        callbackAniMoney?.Invoke(true);
        lockMoney.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}

/// <summary>Screen placement of widgets in reference units (the UI's "world" positions).</summary>
public static class UiPlace
{
    /// <summary>The centre of a widget's rectangle, as (x, y, 0).</summary>
    public static Vector3 Center(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var c = rt.GetRect().Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>Moves a widget so its rectangle's centre lands on <paramref name="point"/>.</summary>
    public static void SetCenter(RectTransform rt, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var c = rt.GetRect().Center;
        rt.anchoredPosition += new Vector2(point.X - c.X, point.Y - c.Y);
    }
}
