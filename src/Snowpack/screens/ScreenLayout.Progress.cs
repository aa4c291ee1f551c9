namespace Snowpack;

/// <summary>The race-progress bar under the road gauge, with the player's place to its right (drawn with it).</summary>
public static partial class ScreenLayout
{
    private static readonly Vector2 ProgressOffset = new(-70f, 380f);
    private static readonly Vector2 ProgressSize = new(780f, 76f);
    private static readonly Vector4 ProgressBackdrop = new(0.05f, 0.09f, 0.2f, 0.55f);

    private static RaceProgress BuildProgress(Engine engine, SceneObject ingame)
    {
        var strip = Image(engine, ingame.transform, "RaceProgress", TopCentre, ProgressOffset, ProgressSize, ProgressBackdrop, RaceProgress.Sprite);
        strip.cornerRadius = ProgressSize.Y / 2f;
        var bar = strip.gameObject;
        return bar.AddComponent<RaceProgress>();
    }
}
