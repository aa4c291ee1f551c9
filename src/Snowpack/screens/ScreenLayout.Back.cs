namespace Snowpack;

/// <summary>
/// What Esc closes: each panel with a way out gets a <see cref="BackClosable"/> that takes
/// the same way (its close button, or its own close action); the UI closes the topmost open one.
/// A new panel joins by carrying one on its root object.
/// </summary>
public static partial class ScreenLayout
{
    private static void AddBackClosers(ScreenRefs refs, SettingsMenu settings)
    {
        ClosedBy(refs.PanelSpin, "btnExit");
        ClosedBy(refs.MenuSkin, "btnClose");
        ClosedBy(refs.PopSpeed, "btn_Continue");

        // The name editor: Esc cancels the edit and keeps the stored name.
        var manga = refs.Manga;
        manga.inputName.gameObject.AddComponent<BackClosable>().close = manga.CancelNameEdit;

        // The settings menu is open while its items show; Esc folds them away.
        if (settings.btnMusicOn is { } item)
        {
            item.AddComponent<BackClosable>().close = settings.Collapse;
        }
    }

    /// <summary>Esc presses the panel's button named <paramref name="buttonName"/>; a panel without one is left to its own controller.</summary>
    private static void ClosedBy(SceneObject panel, string buttonName)
    {
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.gameObject.name == buttonName)
            {
                panel.AddComponent<BackClosable>().button = button;
                return;
            }
        }
    }
}
