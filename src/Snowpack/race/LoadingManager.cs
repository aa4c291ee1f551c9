namespace Snowpack;

/// <summary>The loading screen: fills its bar over <see cref="timeLoading"/> seconds, then opens the game scene.</summary>
public sealed class LoadingManager : Component
{
    /// <summary>The bar; its fill amount (0 to 1) shows the progress.</summary>
    public Image slider = null!;

    public float timeLoading = 3f;

    protected override void Start() => MoveImageAnim();

    public void MoveImageAnim() => StartRoutine(IeMove());

    /// <summary>There is no real progress behind the bar: the game scene loads once it is full.</summary>
    public IEnumerator<Wait> IeMove()
    {
        slider.TweenFill(1f, timeLoading).SetEase(Ease.InOutSine).OnComplete(() => Engine.LoadScene(1));
        yield break;
    }
}
