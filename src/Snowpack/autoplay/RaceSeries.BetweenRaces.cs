using System.Globalization;

namespace Snowpack;

/// <summary>
/// What the bot does on the home screen after each race of a counted series, through the same
/// buttons a player presses: the free spin of the lucky wheel when it is ready, and a random
/// skin when the balance reaches the unlock price and a skin is still locked.
/// </summary>
public sealed partial class RaceSeries
{
    /// <summary>Game seconds any one screen may take before the bot gives up on it and goes on racing.</summary>
    private const float ScreenLimit = 20f;

    private bool _extrasDone;
    private string _extrasNote = "";

    /// <summary>Coins the wheel paid during the series.</summary>
    public int WheelCoins { get; private set; }

    /// <summary>Skins the bot unlocked during the series, in order.</summary>
    public List<int> SkinsWon { get; } = new();

    private IEnumerator<Wait> BetweenRaces(MangaControler screens)
    {
        _extrasNote = "";
        var notes = new List<string>();
        if (GameManager.ins is { } gm && gm.countTimeSpin <= 0f && screens.Panel_Spin.GetComponent<PickerWheel>() is { } wheel)
        {
            var before = wheel.Payouts;
            var coins = Prefs.Of(Engine).COIN;
            Press(screens.PaneHome, "btn_Spin");
            yield return Wait.Seconds(pressDelay);
            wheel.Spin.Click();
            var waited = 0f;
            while ((wheel.Isspinning || wheel.Payouts == before) && waited < ScreenLimit)
            {
                waited += Time.deltaTime;
                yield return Wait.NextFrame;
            }
            yield return Wait.Seconds(pressDelay);
            wheel.btnExit.Click();
            if (wheel.Payouts > before)
            {
                WheelCoins += Prefs.Of(Engine).COIN - coins;
                notes.Add("wheel +" + (Prefs.Of(Engine).COIN - coins).ToString(CultureInfo.InvariantCulture));
            }
            yield return Wait.Seconds(pressDelay);
        }

        if (GameManager.ins is { } manager && Prefs.Of(Engine).COIN >= MenuSkin.UnlockPrice && !MenuSkin.OwnsEverySkin(manager)
            && screens.menuSkin.GetComponent<MenuSkin>() is { } shop)
        {
            Press(screens.PaneHome, "btn_Skin");
            yield return Wait.Seconds(pressDelay);
            if (shop.Candidates(shop.pageNumber).Count == 0)
            {
                shop.GoToPage(1 - shop.pageNumber);
                yield return Wait.Seconds(1f);
            }
            shop.btnBuy.GetComponent<Button>()?.Click();
            var waited = 0f;
            while (shop.spining && waited < ScreenLimit)
            {
                waited += Time.deltaTime;
                yield return Wait.NextFrame;
            }
            if (shop.LastWon >= 0 && !shop.spining)
            {
                SkinsWon.Add(shop.LastWon);
                notes.Add("skin " + shop.LastWon.ToString(CultureInfo.InvariantCulture));
            }
            yield return Wait.Seconds(pressDelay);
            shop.Hide();
            yield return Wait.Seconds(pressDelay);
        }
        _extrasNote = notes.Count == 0 ? "" : string.Join(", ", notes) + ", ";
        _extrasDone = true;
    }

    private static void Press(SceneObject panel, string name)
    {
        foreach (var button in panel.GetComponentsInChildren<Button>())
        {
            if (button.gameObject.name == name)
            {
                button.Click();
                return;
            }
        }
    }
}
