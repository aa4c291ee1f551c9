/*
 * Builds the coin counter and the three overlays for the speed offer, the wheel and the shop. Each
 * builder creates its objects, stores the panel in the MangaControler field that other screens
 * use, and returns what Build needs for ScreenRefs. The overlays come back hidden and without
 * buttons; Build adds the controls afterwards. The counter stays visible.
 */
namespace Snowpack;

/// <summary>The coin counter and the overlays opened from home or mid-race: speed offer, wheel, shop.</summary>
public static partial class ScreenLayout
{
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 CoinCounterOffset = new(-200f, 130f);
    private static readonly Vector2 CoinCounterSize = new(340f, 120f);
    private static readonly Vector2 CoinIconOffset = new(70f, 0f);
    private static readonly Vector2 CoinIconSize = new(84f, 84f);
    // Starts right of the icon, so a ten-digit balance shrinks instead of running over the coin.
    private static readonly Vector2 CoinValueOffset = new(55f, 0f);
    /// <summary>
    /// In the 340-wide counter the icon spans 28 to 112 from the left. The value is centred at 170
    /// + 55 = 225 and spans 125 to 325, so it clears the icon by 13 units.
    /// </summary>
    private static readonly Vector2 CoinValueSize = new(200f, 100f);
    private const float CoinValueFontSize = 64f;

    /// <summary>
    /// On the 1000-high card the wheel spans 370 to 770 from the top. That fits between the body
    /// line, which ends at 340, and a CardButton, which starts at 785.
    /// </summary>
    private static readonly Vector2 WheelOffset = new(0f, 70f);
    private static readonly Vector2 WheelSize = new(400f, 400f);

    /// <returns>The counter and its icon, where flying coins land.</returns>
    private static (SceneObject Counter, RectTransform Icon) BuildCoinCounter(Engine engine, Transform root, MangaControler manga)
    {
        // This place among the siblings is not final: the overlays are added later and would cover
        // the counter, so KeepCoinCounterOnTop moves it to the end.
        var coin = Box(engine, root, "Coin", TopRight, CoinCounterOffset, CoinCounterSize, Navy);
        var coinIcon = Image(engine, coin.transform, "CoinIcon", LeftMiddle, CoinIconOffset, CoinIconSize, Gold, "circle");
        manga.valueCoin = Label(engine, coin.transform, "valueCoin", "0", CoinValueFontSize, White, Centre, CoinValueOffset, CoinValueSize);
        manga.valueCoin.shrinkToFit = true;
        manga.Coin = coin;
        return (coin, coinIcon.rectTransform);
    }

    private static (SceneObject Panel, SceneObject Card) BuildSpeedOffer(Engine engine, Transform root, MangaControler manga)
    {
        var (pop, popCard) = Overlay(engine, root, "popSpeed", "SPEED BOOST", Orange, "Boost boxes give you double speed");
        manga.popSpeed = pop;
        return (pop, popCard);
    }

    private static (SceneObject Panel, SceneObject Card) BuildWheel(Engine engine, Transform root, MangaControler manga)
    {
        var (spin, spinCard) = Overlay(engine, root, "Panel_Spin", "LUCKY WHEEL", Gold, "Spin for coins");
        manga.Panel_Spin = spin;
        Image(engine, spinCard.transform, "Wheel", Centre, WheelOffset, WheelSize, Sky, "wheel");
        return (spin, spinCard);
    }

    private static (SceneObject Panel, SceneObject Card) BuildShop(Engine engine, Transform root, MangaControler manga)
    {
        var (shop, shopCard) = Overlay(engine, root, "MenuSkin", "SKINS", Green, "New looks for your racer");
        manga.menuSkin = shop;
        return (shop, shopCard);
    }
}
