namespace Snowpack;

/// <summary>The screen canvas's objects, handed to the panel decorators after the layout is built.</summary>
public sealed class ScreenRefs
{
    public required Engine Engine { get; init; }

    /// <summary>The canvas object; it carries Canvas and MangaControler.</summary>
    public required SceneObject Canvas { get; init; }

    public required MangaControler Manga { get; init; }

    public required SceneObject Win { get; init; }

    public required SceneObject Lose { get; init; }

    public required SceneObject Coin { get; init; }

    /// <summary>The coin icon of the counter: where flying coins land.</summary>
    public required RectTransform CoinIcon { get; init; }

    public required SceneObject PopSpeed { get; init; }

    public required SceneObject PaneHome { get; init; }

    public required SceneObject Ingame { get; init; }

    public required SceneObject PanelSpin { get; init; }

    public required SceneObject MenuSkin { get; init; }
}

/// <summary>
/// Builds the screen canvas (1080 × 1920 reference units): home, in-game, coin counter, result
/// panels, speed offer, wheel and shop. Result panels are decorated by <see cref="DecorateResultPanels"/>;
/// any panel left without a button gets a plain way out, so no screen is a dead end.
/// </summary>
public static partial class ScreenLayout
{
    /// <summary>Adds the result panels' controllers and buttons.</summary>
    static partial void DecorateResultPanels(ScreenRefs refs);
}
