namespace Snowpack;

/// <summary>The speed offer's two choices: watch a video for double speed, or carry on without.</summary>
public static partial class ScreenLayout
{
    static partial void DecorateSpeedOffer(ScreenRefs refs)
    {
        var engine = refs.Engine;
        var pop = refs.PopSpeed.AddComponent<PopSpeed>();
        var card = refs.PopSpeedCard;
        // A speed badge between the title and the buttons, so the card reads at a glance.
        var badge = Image(engine, card.transform, "Badge", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(260f, 260f), Orange, "circle");
        Label(engine, badge.transform, "Label", "x2", 120f, White).outline = Outline;
        var accept = Box(engine, card.transform, "btn_X2Speed", new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(680f, 160f), Green);
        accept.AddComponent<Button>().AddListener(pop.X2SpeedRewareds);
        Label(engine, accept.transform, "Label", "WATCH AD: 2x SPEED", 62f, White).outline = Outline;
        var decline = Box(engine, card.transform, "btn_Continue", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(520f, 130f), NavyLight);
        decline.AddComponent<Button>().AddListener(pop.Continue);
        Label(engine, decline.transform, "Label", "NO, THANKS", 56f, White).outline = Outline;
    }
}
