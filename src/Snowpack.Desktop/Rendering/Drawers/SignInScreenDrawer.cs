using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The social SDK's sign-in screen while it covers the game: the game dimmed underneath, a card
/// with a title, a line of text, "Sign in" and "Not now". Placement comes from
/// <see cref="SignInLayout"/>, the same rectangles the input hit-tests. Under the test ads, which
/// may open on top of it.
/// </summary>
internal sealed class SignInScreenDrawer : IRenderHook
{
    private static readonly Color Dim = new(10, 16, 32, 190);
    private static readonly Color CardColor = new(250, 251, 254, 255);
    private static readonly Color Ink = new(24, 36, 66, 255);
    private static readonly Color SoftInk = new(92, 104, 130, 255);
    private static readonly Color Primary = new(66, 103, 210, 255);
    private static readonly Color PrimaryPressed = new(44, 76, 170, 255);
    private static readonly Color Secondary = new(226, 231, 242, 255);
    private static readonly Color SecondaryPressed = new(200, 207, 222, 255);

    // Text cache keys, one per line of the screen.
    private readonly object _title = new();
    private readonly object _body = new();
    private readonly object _signIn = new();
    private readonly object _notNow = new();
    private readonly object _note = new();

    // Over the game's UI and confetti, under the full-screen ads.
    public int Order => 900;

    public void Draw(RenderPass pass, RenderContext context)
    {
        if (pass != RenderPass.Overlay || context.Engine.Services.Get<ISignInOverlay>() is not { SignInVisible: true })
        {
            return;
        }
        // Raw shapes, pressed looks from the overlay's own state.
        DrawRecord.Current?.MarkUnlisted();
        var s = context.UiScale;
        Raylib.DrawRectangle(0, 0, context.Width, context.Height, Dim);
        var card = Px(SignInLayout.Card, s);
        Raylib.DrawRectangleRounded(card, 0.08f, 10, CardColor);
        var cx = card.X + card.Width / 2f;

        // A round badge with two friends' heads, in the SDK's colour.
        var badge = new Vector2(cx, card.Y + 150f * s);
        Raylib.DrawCircleV(badge, 86f * s, Primary);
        Raylib.DrawCircleV(badge + new Vector2(-28f * s, -10f * s), 24f * s, Color.White);
        Raylib.DrawCircleV(badge + new Vector2(30f * s, -4f * s), 20f * s, new Color(214, 226, 250, 255));
        Raylib.DrawEllipse((int)(badge.X - 28f * s), (int)(badge.Y + 44f * s), 40f * s, 22f * s, Color.White);
        Raylib.DrawEllipse((int)(badge.X + 30f * s), (int)(badge.Y + 44f * s), 34f * s, 18f * s, new Color(214, 226, 250, 255));
        Shapes(context, 6);

        context.DrawTextCentered(_title, SignInText.Title, new Vector2(cx, card.Y + 310f * s), 76f * s, Ink);
        context.DrawTextCentered(_body, SignInText.Body, new Vector2(cx, card.Y + 410f * s), 40f * s, SoftInk);

        var pressed = context.Engine.Services.Get<SignInPointerGate>()?.PressedButton ?? 0;
        var signIn = Px(SignInLayout.SignInButton, s);
        Raylib.DrawRectangleRounded(signIn, 1f, 12, pressed == 1 ? PrimaryPressed : Primary);
        context.DrawTextCentered(_signIn, SignInText.SignIn, Centre(signIn), 58f * s, Color.White);
        var notNow = Px(SignInLayout.NotNowButton, s);
        Raylib.DrawRectangleRounded(notNow, 1f, 12, pressed == 2 ? SecondaryPressed : Secondary);
        context.DrawTextCentered(_notNow, SignInText.NotNow, Centre(notNow), 50f * s, Ink);
        Shapes(context, 2);

        context.DrawTextCentered(_note, SignInText.Note, new Vector2(cx, card.Y + card.Height - 50f * s), 32f * s, SoftInk);
    }

    private static void Shapes(RenderContext ctx, int count)
    {
        for (var i = 0; i < count; i++)
        {
            ctx.Stats.Batched(ctx.Font.TextureId, text: false);
        }
    }

    private static Rectangle Px(UiRect r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
}
