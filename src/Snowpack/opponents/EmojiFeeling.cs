namespace Snowpack;

/// <summary>One face of a bubble with several drawings: each time it shows, one of them is drawn at random.</summary>
public sealed class EmojiFeeling : Component
{
    public SceneObject[] emoji = [];

    protected override void OnEnable()
    {
        if (emoji.Length == 0)
        {
            return;
        }
        foreach (var face in emoji)
        {
            face.SetActive(false);
        }
        emoji[Random.Range(0, emoji.Length)].SetActive(true);
    }
}
