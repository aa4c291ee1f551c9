namespace Snowpack;

/// <summary>The screen canvas's objects, handed to the panel decorators after the layout is built.</summary>
public sealed class ScreenRefs
{
    public required Engine Engine { get; init; }

    /// <summary>The canvas object; it carries Canvas and MangaControler.</summary>
    public required SceneObject Canvas { get; init; }

    public required MangaControler Manga { get; init; }

    /// <summary>The win panel: a full-screen backdrop with a card (<see cref="WinCard"/>) in the middle.</summary>
    public required SceneObject Win { get; init; }

    public required SceneObject WinCard { get; init; }

    public required SceneObject Lose { get; init; }

    public required SceneObject LoseCard { get; init; }

    /// <summary>The coin counter chip (top right).</summary>
    public required SceneObject Coin { get; init; }

    /// <summary>The coin icon of the counter: where flying coins land.</summary>
    public required RectTransform CoinIcon { get; init; }

    public required SceneObject PopSpeed { get; init; }

    public required SceneObject PopSpeedCard { get; init; }

    public required SceneObject PaneHome { get; init; }

    public required SceneObject Ingame { get; init; }

    public required SceneObject PanelSpin { get; init; }

    public required SceneObject PanelSpinCard { get; init; }

    public required SceneObject MenuSkin { get; init; }

    public required SceneObject MenuSkinCard { get; init; }
}
