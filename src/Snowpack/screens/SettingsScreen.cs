namespace Snowpack;

/// <summary>
/// The settings menu on the home screen, top left: the gear (the menu's first child, its main
/// button) folds out the sound, music and ghost switches below it on a backdrop; each switch shows a
/// slash while it is off.
/// </summary>
public static class SettingsScreen
{
    public static SettingsMenu Build(SceneObject home)
    {
        ArgumentNullException.ThrowIfNull(home);
        var engine = home.Engine;
        var menuObj = new SceneObject(engine, "SettingsMenu", home.transform);
        menuObj.AddComponent(new RectTransform { anchor = Vector2.Zero, anchoredPosition = new Vector2(120f, 330f), sizeDelta = new Vector2(190f, 730f) });
        menuObj.AddComponent(new Image { color = ScreenLayout.Navy, cornerRadius = 60f, raycastTarget = true });
        var menu = menuObj.AddComponent<SettingsMenu>();

        var gear = ScreenLayout.Image(engine, menuObj.transform, "btnSettings", new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(140f, 140f), ScreenLayout.White, "gear");
        gear.gameObject.AddComponent<Button>();

        menu.btnSoundOn = Item(engine, menuObj, "btnSoundOn", "speaker", 275f, menu.OnOffSound, out menu.btnSound);
        menu.btnMusicOn = Item(engine, menuObj, "btnMusicOn", "note", 445f, menu.OnOffMucsic, out menu.btnMusic);
        menu.btnGhostOn = Item(engine, menuObj, "btnGhostOn", "ghost", 615f, menu.OnOffGhost, out menu.btnGhost);
        return menu;
    }

    private static SceneObject Item(Engine engine, SceneObject menu, string name, string icon, float y, Action onClick, out SceneObject offMark)
    {
        var item = ScreenLayout.Image(engine, menu.transform, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(140f, 140f), ScreenLayout.Sky, "circle");
        item.gameObject.AddComponent<Button>().AddListener(onClick);
        ScreenLayout.Image(engine, item.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f), ScreenLayout.White, icon);
        var mark = ScreenLayout.Image(engine, item.transform, "Off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f), new Vector4(0.9f, 0.2f, 0.2f, 1f), "slash");
        offMark = mark.gameObject;
        item.gameObject.SetActive(false);
        return item.gameObject;
    }
}
