namespace Snowpack;

/// <summary>
/// The speed-boost offer's controller, on the popup: accept closes the offer and asks for the
/// rewarded video that starts the boost; decline shows an interstitial and closes it. Either way
/// game time and the race music come back.
/// </summary>
public sealed class PopSpeed : Component
{
    public void Hide()
    {
        Time.timeScale = 1f;
        if (SoundManager.instance is { } sound)
        {
            sound.audioMusicInGame.mute = false;
        }
        gameObject.SetActive(false);
    }

    /// <summary>The game runs again while the video is asked for; only a video that pays starts the boost.</summary>
    public void X2SpeedRewareds()
    {
        Hide();
        PlayerControler.ins?.X2Speed();
    }

    public void Continue()
    {
        ManagerAds.ins?.ShowInterstitial();
        Hide();
    }
}
