/*
 * Checks the timed loading screen and the debug level loader. The first test steps an exact clock
 * up to the frame on which the game scene replaces the loading scene; the second holds a key on
 * the home screen and counts the levels that remain under the loader.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Race;

public sealed class LoadingTests
{
    // 1/64 s frames add up to whole seconds exactly, so the checks can sit on the exact frame the loading rules name.
    private const float Frame = 1f / 64f;

    [Fact]
    public void The_bar_is_half_full_at_1_5_s_and_the_game_scene_opens_at_3_s()
    {
        using var game = TestGame.Start(content: TestGame.FixtureContent(1), frameSeconds: Frame);
        Assert.Equal(GameScenes.Loading, game.Engine.ActiveScene);
        var bar = game.Engine.FindObjectOfType<LoadingManager>()!.slider;
        Assert.Equal(0f, bar.fillAmount);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(ManagerAds.ins);

        game.RunFor(1.5f);
        // Loading takes 3 s, so 1.5 s fills half the bar.
        Assert.Equal(0.5f, bar.fillAmount, 3);
        Assert.Equal(GameScenes.Loading, game.Engine.ActiveScene);

        // Stops one frame short of 3 s, after 191 of 192 frames, so that the next single frame
        // must be the one that switches scenes.
        game.RunFor(1.5f - Frame);
        Assert.Equal(GameScenes.Loading, game.Engine.ActiveScene);
        game.Frame();
        Assert.Equal(GameScenes.Game, game.Engine.ActiveScene);
        // The bar goes away with the loading scene, while the sound and ads objects must survive
        // the change.
        Assert.True(bar.gameObject.IsDestroyed);
        Assert.False(SoundManager.instance!.IsDestroyed);
        Assert.False(ManagerAds.ins.IsDestroyed);
    }

    [Fact]
    public void Holding_A_replaces_the_debug_level_every_frame_and_leaves_exactly_one()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(2), debugLevelLoader: true);
        var loader = game.Engine.FindObjectOfType<LoadLevel>()!;
        Assert.Equal(0, loader.levels);

        game.Engine.Input.SetKey(Key.A, true);
        var firsts = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            game.Frame();
            // The newest level is the last child; a replaced one may still be listed before it.
            firsts.Add(loader.pos.GetChild(loader.pos.childCount - 1).gameObject);
        }
        game.Engine.Input.SetKey(Key.A, false);
        // One frame without the key, so that only the last level built is left to count.
        game.Frame();

        Assert.Equal(1, loader.pos.childCount);
        Assert.Equal(3, firsts.Distinct().Count());
        Assert.Equal("fixture-0.json", loader.pos.GetChild(0).gameObject.GetComponent<LevelManager>()!.sourceFile);
    }
}
