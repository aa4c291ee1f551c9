namespace Snowpack;

/// <summary>
/// The lucky wheel's layout inside its overlay: the disc of equal slots (slot i centred
/// <see cref="RestOffset"/> degrees clockwise past i × slot angle from the top), the
/// fixed pointer at the top, the free-spin button with its countdown, the video spin (each with a
/// caption saying which it is), a notice and the close button (last, so it is the panel's way out).
/// </summary>
public static class WheelScreen
{
    public const float DiscSize = 780f;

    /// <summary>
    /// A spin rests 5 to 14 degrees past its slot's angle, so each slot is drawn centred 9.5
    /// degrees past it: the pointer then always ends near the middle of the prize it pays.
    /// </summary>
    public const float RestOffset = 9.5f;

    public static PickerWheel Build(SceneObject panel, SceneObject card, WheelTable table)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(table);
        var engine = panel.Engine;
        PanelCard.Resize(card);
        card.transform.Find("Wheel")?.gameObject.SetActive(false);

        var wheel = panel.AddComponent<PickerWheel>();
        wheel.InfoOfGift = table.CreateGifts();
        var slots = wheel.InfoOfGift.Count;
        var slotAngle = 360 / slots;

        var disc = ScreenLayout.Image(engine, card.transform, "banxoay", new Vector2(0.5f, 0f), new Vector2(0f, 190f + DiscSize / 2f), new Vector2(DiscSize, DiscSize), ScreenLayout.White, WheelArtName(slots));
        wheel.banxoay = disc.gameObject;
        var conten = ScreenLayout.Stretch(engine, disc.transform, "Conten");
        wheel.Conten = conten.transform;
        for (var i = 0; i < slots; i++)
        {
            var slot = ScreenLayout.Stretch(engine, conten.transform, $"Slot{i}");
            // Clockwise on screen is a negative angle in game space.
            slot.transform.localRotation = MathEx.Euler(0f, 0f, -(slotAngle * i + RestOffset));
            ScreenLayout.Image(engine, slot.transform, "Coin", new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(64f, 64f), ScreenLayout.Gold, "coin");
            var label = ScreenLayout.Label(engine, slot.transform, "Amount", "", 58f, ScreenLayout.White, new Vector2(0.5f, 0f), new Vector2(0f, 175f), new Vector2(220f, 80f));
            label.outline = ScreenLayout.Outline;
        }
        var hub = ScreenLayout.Image(engine, disc.transform, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f), ScreenLayout.Gold, "wheel-hub");
        wheel.posCoin = hub.transform;
        ScreenLayout.Image(engine, card.transform, "Pointer", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(110f, 130f), ScreenLayout.Orange, "wheel-pointer");

        var spin = ScreenLayout.Box(engine, card.transform, "Spin", new Vector2(0.5f, 0f), new Vector2(-235f, 1065f), new Vector2(440f, 150f), ScreenLayout.Green);
        wheel.Spin = spin.AddComponent<Button>();
        wheel.Spin.AddListener(wheel.Btn_spin);
        // Each spin button says what it is: a small caption over the big word.
        Caption(spin, FreeCaption, Vector2.Zero);
        var label2 = ScreenLayout.Label(engine, spin.transform, "TimeDayli", "SPIN", 64f, ScreenLayout.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(420f, 90f));
        label2.outline = ScreenLayout.Outline;
        wheel.TimeDayli = label2;

        var video = ScreenLayout.Image(engine, card.transform, "video", new Vector2(0.5f, 0f), new Vector2(235f, 1065f), new Vector2(440f, 150f), ScreenLayout.Orange, "video");
        video.cornerRadius = ScreenLayout.CornerRadius;
        wheel.video = video.gameObject.AddComponent<Button>();
        wheel.video.AddListener(wheel.btn_Free);
        Caption(video.gameObject, VideoCaption, new Vector2(45f, 0f));
        ScreenLayout.Label(engine, video.transform, "Label", "SPIN", 64f, ScreenLayout.White, new Vector2(0.5f, 0.5f), new Vector2(45f, 22f), new Vector2(300f, 90f)).outline = ScreenLayout.Outline;

        wheel.notice = PanelCard.AddNotice(card, 1205f);
        wheel.btnExit = ScreenLayout.CardButton(engine, card, "btnExit", "CLOSE", ScreenLayout.Orange, wheel.btn_Exit);
        return wheel;
    }

    /// <summary>The captions of the free spin and of the spin a video pays for.</summary>
    public const string FreeCaption = "FREE";

    public const string VideoCaption = "WATCH A VIDEO";

    private static void Caption(SceneObject button, string text, Vector2 shift)
    {
        var caption = ScreenLayout.Label(button.Engine, button.transform, "Caption", text, 38f, ScreenLayout.White, new Vector2(0.5f, 0.5f), shift + new Vector2(0f, -40f), new Vector2(shift.X != 0f ? 300f : 420f, 50f));
        caption.shrinkToFit = true;
    }

    /// <summary>The disc's art for a number of slots ("wheel-disc-8").</summary>
    public static string WheelArtName(int slots) => "wheel-disc-" + slots.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
