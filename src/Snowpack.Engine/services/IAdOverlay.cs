namespace Snowpack.Platform;

/// <summary>What is on screen while an advertisement plays: the desktop draws it with a countdown and a close button.</summary>
public readonly record struct ShownAd(AdKind Kind, float SecondsLeft, float Duration, bool CanClose, bool IsRewarded);

/// <summary>
/// The advertisements an ad network puts over the game, as the host draws them and routes the
/// player's presses to them: the full-screen ad and the banner, and what a press on them does.
/// </summary>
public interface IAdOverlay
{
    /// <summary>The full-screen advertisement on screen, or null.</summary>
    ShownAd? CurrentAd { get; }

    bool BannerVisible { get; }

    BannerPosition BannerPosition { get; }

    /// <summary>The close button was pressed; false when the ad on screen cannot be closed yet.</summary>
    bool CloseCurrentAd();

    /// <summary>The ad's picture was pressed; false when nothing on screen takes clicks.</summary>
    bool ClickCurrentAd();

    /// <summary>The banner was pressed; false while none is up or a full-screen ad covers it.</summary>
    bool ClickBanner();
}
