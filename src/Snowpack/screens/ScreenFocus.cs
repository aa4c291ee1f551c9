namespace Snowpack;

/// <summary>
/// Where keyboard and gamepad focus goes on each screen: the home screen starts on TAP TO PLAY,
/// the wheel on its free spin, the shop on the coin unlock, the unfolded settings on the sound
/// switch, the win panel on the base reward, the lose panel on trying again; the wheel, the shop
/// and the unfolded settings go back with Esc or B. The result panels and the speed offer keep
/// focus on their own buttons.
/// </summary>
public static class ScreenFocus
{
    public static void Apply(ScreenRefs refs)
    {
        ArgumentNullException.ThrowIfNull(refs);
        var manga = refs.Manga;

        // The big tap-anywhere area is no place for a focus ring; the words themselves take focus and start the run too.
        var tap = manga.txt_TapToPlay.GetComponent<Button>() ?? manga.txt_TapToPlay.AddComponent<Button>();
        tap.AddListener(manga.gameController.PlayGame);
        refs.PaneHome.AddComponent(new UiLayer { defaultButton = tap });

        if (refs.PanelSpin.GetComponent<PickerWheel>() is { } wheel)
        {
            refs.PanelSpin.AddComponent(new UiLayer { defaultButton = wheel.Spin, onBack = wheel.btn_Exit });
        }
        if (refs.MenuSkin.GetComponent<MenuSkin>() is { } shop)
        {
            refs.MenuSkin.AddComponent(new UiLayer { defaultButton = shop.btnBuy.GetComponent<Button>(), onBack = shop.Hide });
        }
        if (refs.PaneHome.GetComponentInChildren<SettingsMenu>(includeInactive: true) is { } settings)
        {
            settings.gameObject.AddComponent(new UiLayer
            {
                defaultButton = settings.btnSoundOn.GetComponent<Button>(),
                onBack = settings.Collapse,
                isOpen = () => settings.isExpanded,
            });
        }
        // The win panel starts on the reward that always pays, the lose panel on trying again.
        var take = refs.Win.GetComponent<WinLevel>()?.BtnGet100?.GetComponent<Button>();
        var retry = refs.Lose.GetComponent<LoseLevel>()?.BtnRetry?.GetComponent<Button>();
        foreach (var (panel, start) in new[] { (refs.Win, take), (refs.Lose, retry), (refs.PopSpeed, null) })
        {
            if (panel.GetComponent<UiLayer>() is null)
            {
                panel.AddComponent(new UiLayer { defaultButton = start });
            }
        }
    }
}
