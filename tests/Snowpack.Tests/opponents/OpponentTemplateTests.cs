using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Opponents;

/// <summary>What a racer is built of when nothing draws the game.</summary>
public sealed class OpponentTemplateTests
{
    [Fact]
    public void A_game_nothing_draws_builds_racers_and_faces_without_their_meshes_and_picks_among_the_drawings_as_a_drawn_game_does()
    {
        var (drawnPicks, drawnMeshes, drawnAfter) = Pops(rendered: true);
        var (picks, meshes, after) = Pops(rendered: false);

        Assert.True(drawnMeshes > 0, $"{drawnMeshes} meshes on the drawn racers");
        Assert.Equal(0, meshes);
        Assert.Equal(drawnPicks, picks);
        Assert.Equal(drawnAfter, after);
        // Both drawings of a face come up.
        Assert.Contains(picks, p => p.EndsWith("10", StringComparison.Ordinal));
        Assert.Contains(picks, p => p.EndsWith("01", StringComparison.Ordinal));
    }

    /// <summary>Pops the rivals' bubbles in turn: which drawing each face shows, the racers' and bubbles' meshes, and a draw after them all.</summary>
    private static (List<string> Picks, int Meshes, Vector3 After) Pops(bool rendered)
    {
        using var game = TestGame.Start();
        game.Engine.Rendered = rendered;
        game.UntilHome();
        var rivals = LevelManager.instance!.enemys;
        // The bubbles' drawings and the meshes on the racers' joints.
        var meshes = rivals.Sum(r => r.emojiBG!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count
            + r.character.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count);
        Assert.All(rivals, r => Assert.NotNull(r.GetComponent<RacerPose>()!.armL));
        var picks = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            var rival = rivals[i % rivals.Count];
            var happy = i % 3 != 0;
            rival.ShowEmoji(happy);
            game.Frame();
            var feeling = (happy ? rival.emojiHappy! : rival.emojiAngry!).GetComponent<EmojiFeeling>()!;
            picks.Add($"{i}:{string.Concat(feeling.emoji.Select(e => e.activeSelf ? '1' : '0'))}");
        }
        return (picks, meshes, rivals[0].randoPos());
    }
}
