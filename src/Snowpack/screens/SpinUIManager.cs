using System.Globalization;

namespace Snowpack;

/// <summary>
/// The multiplier bar on the win panel. Its animation moves an indicator across the bar and,
/// through its events, reports the multiplier under it; disabling the animator freezes the bar.
/// </summary>
public sealed class SpinUIManager : Component
{
    public Animator animator = null!;

    /// <summary>The multiplied reward now offered.</summary>
    public int coin;

    public int x2Coin = 200;

    public Text? txtXCoin;

    protected override void OnEnable()
    {
        if (animator is not null)
        {
            animator.enabled = true;
        }
    }

    /// <summary>Animation event: the indicator now shows multiplier <paramref name="claim"/>.</summary>
    public void GetX(int claim)
    {
        coin = claim * x2Coin;
        if (txtXCoin is not null)
        {
            txtXCoin.text = "GET " + coin.ToString(CultureInfo.InvariantCulture);
        }
    }
}
