namespace Snowpack;

/// <summary>
/// A reusable boost box: the player's ball opens the offer, and the box stays spent until 2 s of
/// game time after the ball has left it. Every exit starts its own re-arming; none is cancelled.
/// </summary>
public sealed class BoxRewardsSpeed : Component
{
    public const float RearmSeconds = 2f;

    /// <summary>No operation uses it.</summary>
    public SceneObject? parentBox;

    /// <summary>True while the box is spent.</summary>
    public bool checkColliderNext;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_SNOWBALL) && !checkColliderNext)
        {
            RaceTally.Of(Engine)?.BoostOffered();
            MangaControler.ins?.ShowPopSpeed();
            checkColliderNext = true;
        }
    }

    private Action? _rearm;

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_SNOWBALL))
        {
            // The re-arming as a delayed call on one cached delegate: a ball rolling in and out
            // mid-race then costs no garbage, and each exit still gets its own timer.
            Invoke(_rearm ??= Rearm, RearmSeconds);
        }
    }

    /// <summary>The 2 s re-arming as a routine, for callers that want to wait on it.</summary>
    public IEnumerator<Wait> IEBatBox()
    {
        yield return Wait.Seconds(RearmSeconds);
        Rearm();
    }

    private void Rearm() => checkColliderNext = false;
}
