using Raylib_cs;

namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The simulated network's advertisements, over everything: the banner strip while it is up,
/// and while an ad plays a full-screen test card (its kind, a countdown and progress bar, and
/// the close button once it may be closed, with a warning when closing a rewarded video early
/// forfeits the reward). Placement comes from <see cref="AdOverlayLayout"/>, the same rectangles
/// the input hit-tests, and every shape and word is drawn from the font atlas, so the overlay
/// adds no draw call to the UI's batch.
/// </summary>
internal sealed class AdOverlayDrawer : IRenderHook
{
    private static readonly Color Backdrop = new(16, 22, 38, 255);
    private static readonly Color CardColor = new(246, 248, 252, 255);
    private static readonly Color Ink = new(24, 36, 66, 255);
    private static readonly Color SoftInk = new(92, 104, 130, 255);
    private static readonly Color Warning = new(206, 38, 38, 255);

    // Text cache keys, one per line of the overlay.
    private readonly object _title = new();
    private readonly object _kind = new();
    private readonly object _countdown = new();
    private readonly object _close = new();
    private readonly object _warning = new();
    private readonly object _note = new();
    private readonly object _bannerText = new();
    private readonly object _bannerBadge = new();
    private readonly object _artText = new();

    // Over the confetti and anything else drawn over the UI.
    public int Order => 1000;

    // The full-screen ad is opaque: nothing under it needs drawing.
    public bool HidesScene(RenderContext context) => context.Engine.Services.Get<IAdOverlay>()?.CurrentAd is not null;

    public void Draw(RenderPass pass, RenderContext context)
    {
        if (pass != RenderPass.Overlay || context.Engine.Services.Get<IAdOverlay>() is not { } network)
        {
            return;
        }
        var screen = AdScreen.Of(network);
        if (screen.Ad is { } ad)
        {
            // Raw shapes from the ad's own state (its countdown, the pressed close button).
            DrawRecord.Current?.MarkUnlisted();
            // A full-screen ad covers the banner, as it does on a phone.
            DrawFullScreen(ad, context);
        }
        else if (screen.BannerVisible)
        {
            DrawBanner(AdOverlayLayout.Banner(screen.BannerPosition), screen.BannerPosition, context);
        }
    }

    private void DrawBanner(UiRect strip, BannerPosition position, RenderContext ctx)
    {
        var s = ctx.UiScale;
        var r = Px(strip, s);
        Raylib.DrawRectangleRec(r, new Color(250, 250, 252, 255));
        // A hairline on the side that meets the game.
        var edgeY = position == BannerPosition.TOP ? r.Y + r.Height - 3f * s : r.Y;
        // The strip's raw shapes come from where it stands and nothing else; its words are listed as text.
        if (DrawRecord.Current is { } record)
        {
            record.Note(r);
            record.Note(edgeY);
        }
        Raylib.DrawRectangleRec(new Rectangle(r.X, edgeY, r.Width, MathF.Max(1f, 3f * s)), new Color(196, 202, 214, 255));
        var badge = new Rectangle(r.X + 30f * s, r.Y + (r.Height - 62f * s) / 2f, 92f * s, 62f * s);
        Raylib.DrawRectangleRounded(badge, 0.4f, 6, new Color(255, 193, 7, 255));
        Shapes(ctx, 2);
        ctx.DrawTextCentered(_bannerBadge, "Ad", Centre(badge), 40f * s, Ink);
        ctx.DrawTextCentered(_bannerText, AdOverlayText.Banner, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), 54f * s, Ink);
    }

    private void DrawFullScreen(in ShownAd ad, RenderContext ctx)
    {
        var s = ctx.UiScale;
        Raylib.DrawRectangle(0, 0, ctx.Width, ctx.Height, Backdrop);
        var card = Px(AdOverlayLayout.Card, s);
        Raylib.DrawRectangleRounded(card, 0.06f, 10, CardColor);
        Shapes(ctx, 2);
        var cx = card.X + card.Width / 2f;
        var accent = Accent(ad.Kind);

        ctx.DrawTextCentered(_title, AdOverlayText.Title, new Vector2(cx, card.Y + 110f * s), 78f * s, Ink);
        var chip = new Rectangle(cx - 240f * s, card.Y + 185f * s, 480f * s, 84f * s);
        Raylib.DrawRectangleRounded(chip, 1f, 12, accent);
        Shapes(ctx, 1);
        ctx.DrawTextCentered(_kind, AdOverlayText.KindLabel(ad.Kind), Centre(chip), 48f * s, Color.White);

        DrawArt(Px(AdOverlayLayout.Art, s), accent, ctx);
        ctx.DrawTextCentered(_note, "A simulated ad: nothing is loaded or sold.", new Vector2(cx, card.Y + 835f * s), 38f * s, SoftInk);

        ctx.DrawTextCentered(_countdown, AdOverlayText.Countdown(ad), new Vector2(cx, card.Y + 950f * s), 62f * s, Ink);
        var bar = new Rectangle(card.X + 100f * s, card.Y + 1030f * s, card.Width - 200f * s, 26f * s);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(220, 225, 235, 255));
        var played = ad.Duration > 0f ? MathEx.Clamp01(1f - ad.SecondsLeft / ad.Duration) : 1f;
        if (played > 0f)
        {
            Raylib.DrawRectangleRounded(bar with { Width = MathF.Max(bar.Height, bar.Width * played) }, 1f, 8, accent);
        }
        Shapes(ctx, 2);

        DrawClose(ad, ctx);
    }

    private void DrawClose(in ShownAd ad, RenderContext ctx)
    {
        var s = ctx.UiScale;
        var button = Px(AdOverlayLayout.CloseButton, s);
        Color face, ink;
        if (!ad.CanClose)
        {
            // Shown but dim until the network offers it, so the player knows where it will be.
            face = new Color(255, 255, 255, 60);
            ink = new Color(255, 255, 255, 110);
        }
        else if (ctx.Engine.Services.Get<AdPointerGate>()?.ClosePressed == true)
        {
            face = new Color(196, 202, 214, 255);
            ink = Ink;
        }
        else
        {
            face = new Color(250, 250, 252, 255);
            ink = Ink;
        }
        Raylib.DrawRectangleRounded(button, 1f, 12, face);
        Shapes(ctx, 1);
        ctx.DrawTextCentered(_close, AdOverlayText.Close, Centre(button), 52f * s, ink);

        if (AdOverlayText.CloseWarning(ad) is { } warning)
        {
            var pill = new Rectangle(70f * s, 210f * s, 940f * s, 84f * s);
            Raylib.DrawRectangleRounded(pill, 1f, 12, new Color(255, 235, 235, 255));
            Shapes(ctx, 1);
            ctx.DrawTextCentered(_warning, warning, Centre(pill), 44f * s, Warning);
        }
    }

    /// <summary>The advert's picture: a winter sky, a snow field and a snowball, in the kind's colour.</summary>
    private void DrawArt(Rectangle art, Color accent, RenderContext ctx)
    {
        var s = ctx.UiScale;
        Raylib.DrawRectangleGradientV((int)art.X, (int)art.Y, (int)art.Width, (int)art.Height, Lerp(accent, Color.White, 0.25f), Lerp(accent, Color.White, 0.8f));
        var ground = art.Y + art.Height * 0.72f;
        Raylib.DrawRectangleRec(new Rectangle(art.X, ground, art.Width, art.Y + art.Height - ground), new Color(240, 246, 255, 255));
        Raylib.DrawCircleV(new Vector2(art.X + art.Width * 0.82f, art.Y + art.Height * 0.22f), 42f * s, new Color(255, 236, 150, 255));
        var ball = 96f * s;
        var ballCentre = new Vector2(art.X + art.Width * 0.34f, ground - ball * 0.8f);
        Raylib.DrawEllipse((int)ballCentre.X, (int)(ballCentre.Y + ball * 0.9f), ball * 1.1f, ball * 0.22f, new Color(196, 210, 232, 255));
        Raylib.DrawCircleV(ballCentre, ball, new Color(255, 255, 255, 255));
        Raylib.DrawCircleV(ballCentre + new Vector2(ball * 0.35f, -ball * 0.3f), ball * 0.22f, new Color(214, 226, 244, 255));
        Shapes(ctx, 6);
        ctx.DrawTextCentered(_artText, "Roll bigger!", new Vector2(art.X + art.Width * 0.68f, art.Y + art.Height * 0.52f), 64f * s, Color.White, Ink);
    }

    private static Color Accent(AdKind kind) => kind switch
    {
        AdKind.Rewarded => new Color(240, 148, 0, 255),
        AdKind.AppOpen => new Color(46, 160, 90, 255),
        _ => new Color(60, 120, 230, 255),
    };

    private static void Shapes(RenderContext ctx, int count)
    {
        for (var i = 0; i < count; i++)
        {
            ctx.Stats.Batched(ctx.Font.TextureId, text: false);
        }
    }

    private static Rectangle Px(UiRect r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
