namespace Snowpack.Platform;

/// <summary>Where this frame's pointer goes, and whether it closed or clicked the advertisement on screen or clicked the banner.</summary>
public readonly record struct AdPointerRoute(bool ToGame, bool CloseAd, bool ClickAd = false, bool ClickBanner = false);

/// <summary>
/// Keeps the pointer (and Esc) away from the game while the ad network owns the screen; the
/// host feeds each frame's raw pointer through it into the engine's input. Each press has
/// one owner, decided when it starts: a press that starts on a full-screen ad or on the banner
/// is the overlay's, for as long as it is held, even if the ad closes under it; any other press
/// is the game's. If an ad opens while the game holds a press, the game lets go at
/// <see cref="Parked"/> (off the canvas, so no button under the ad fires and the joystick
/// drops) and the rest of that press is nobody's. The close button acts on release, like a
/// button: the press must start and end on it, and so do clicks on the ad's picture and on the banner.
/// </summary>
public sealed class AdPointerGate
{
    /// <summary>Where the game sees the pointer while it is not the game's: outside every widget.</summary>
    public static readonly Vector2 Parked = new(-10000f, -10000f);

    private Owner _owner;
    private Vector2 _pressStart;
    private bool _startedOnArt;
    private bool _startedOnBanner;
    private bool _escapeTaken;

    private enum Owner
    {
        None,
        Game,
        Overlay,
        Nobody,
    }

    /// <summary>True while the current press started on the close button of an ad that can be closed (the button draws pressed).</summary>
    public bool ClosePressed { get; private set; }

    /// <summary>
    /// This frame's pointer into <paramref name="input"/>: as it is when it is the game's, else
    /// released at <see cref="Parked"/>. A click on the close button closes the ad.
    /// </summary>
    /// <param name="tapped">Down and up again since the last frame: the game then sees both edges.</param>
    public void FeedPointer(InputState input, IAdOverlay? network, Vector2 canvas, bool held, bool tapped)
    {
        var route = Route(AdScreen.Of(network), canvas, held, tapped);
        if (route.CloseAd)
        {
            network!.CloseCurrentAd();
        }
        else if (route.ClickAd)
        {
            network!.ClickCurrentAd();
        }
        else if (route.ClickBanner)
        {
            network!.ClickBanner();
        }
        if (!route.ToGame)
        {
            input.SetPointer(Parked, false);
        }
        else if (tapped)
        {
            input.SetPointer(canvas, true);
            input.SetPointer(canvas, false);
        }
        else
        {
            input.SetPointer(canvas, held);
        }
    }

    /// <summary>
    /// While an ad is on screen Esc is the ad's, not the game's "back": it closes the ad when
    /// its close button is offered, and does nothing otherwise. Like a press, an Esc held
    /// through the ad stays the ad's until it is let go, so the press that closed an ad does not
    /// go on to act in the game. Call after the frame's keys are set.
    /// </summary>
    public void FeedEscape(InputState input, IAdOverlay? network, bool pressed, bool held)
    {
        var ad = network?.CurrentAd;
        _escapeTaken |= ad is not null;
        if (!_escapeTaken)
        {
            return;
        }
        input.SetKey(Key.Escape, false);
        if (ad is { CanClose: true } && pressed)
        {
            network!.CloseCurrentAd();
        }
        else if (ad is null && !held && !pressed)
        {
            _escapeTaken = false;
        }
    }

    /// <param name="screen">What the ad network shows this frame.</param>
    /// <param name="canvas">The pointer in canvas reference units.</param>
    /// <param name="held">The button is down at the end of this frame.</param>
    /// <param name="tapped">It went down and up again since the last frame (a click shorter than a frame).</param>
    public AdPointerRoute Route(in AdScreen screen, Vector2 canvas, bool held, bool tapped)
    {
        var pressing = held || tapped;
        if (pressing && _owner == Owner.None)
        {
            _pressStart = canvas;
            _owner = AdOverlayLayout.HitsOverlay(screen, canvas) ? Owner.Overlay : Owner.Game;
            _startedOnArt = screen.Ad is not null && AdOverlayLayout.HitsArt(canvas);
            _startedOnBanner = screen.Ad is null && screen.BannerVisible && AdOverlayLayout.Banner(screen.BannerPosition).Contains(canvas);
        }
        else if (_owner == Owner.Game && screen.Ad is not null)
        {
            _owner = Owner.Nobody;
        }

        // Between presses the game keeps the pointer (it may read where it is) unless an ad covers it.
        var toGame = _owner == Owner.Game || (_owner == Owner.None && screen.Ad is null);
        var onClose = _owner == Owner.Overlay && screen.Ad is { CanClose: true } && AdOverlayLayout.HitsClose(_pressStart);
        ClosePressed = held && onClose && AdOverlayLayout.HitsClose(canvas);
        bool close = false, clickAd = false, clickBanner = false;
        if (!held)
        {
            var overlay = _owner == Owner.Overlay;
            close = onClose && AdOverlayLayout.HitsClose(canvas);
            clickAd = overlay && _startedOnArt && screen.Ad is not null && AdOverlayLayout.HitsArt(canvas);
            clickBanner = overlay && _startedOnBanner && screen.Ad is null && screen.BannerVisible && AdOverlayLayout.Banner(screen.BannerPosition).Contains(canvas);
            _owner = Owner.None;
            _startedOnArt = _startedOnBanner = false;
        }
        return new AdPointerRoute(toGame, close, clickAd, clickBanner);
    }
}
