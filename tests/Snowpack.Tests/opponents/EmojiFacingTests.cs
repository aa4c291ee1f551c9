/*
 * Checks that the emoji bubble and name tag of a racer stay readable from the camera, and that the
 * emoji faces have their parts. The first test starts a run, shows a happy emoji on a rival or on
 * the player, turns that racer and compares world directions with the camera rig's view after one
 * more frame. The second looks only at the names of the face meshes, so it needs no running game.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Opponents;

/// <summary>Name tags and emoji bubbles turn to the camera whichever way their racer walks.</summary>
public sealed class EmojiFacingTests
{
    /// <summary>
    /// The yaws cover facing along the view axis, across it and obliquely, for both kinds of racer,
    /// since a bubble that merely turned with its racer could pass at a single yaw.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 90f)]
    [InlineData(true, 200f)]
    [InlineData(false, 0f)]
    [InlineData(false, 90f)]
    [InlineData(false, 270f)]
    public void A_bubble_faces_the_camera_and_a_tag_reads_along_it_while_the_racer_walks_across_the_view(bool opponent, float yaw)
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        var rig = game.Engine.FindObjectOfType<CameraRig>()!;
        SceneObject bubble, happy, tagObj;
        Transform racer;
        if (opponent)
        {
            var rival = LevelManager.instance!.enemys[0];
            rival.ShowEmoji(true);
            (bubble, happy, tagObj, racer) = (rival.emojiBG!, rival.emojiHappy!, rival.txtName!.gameObject, rival.transform);
        }
        else
        {
            var player = game.Controller.playerControler!;
            player.ShowEmoji(true);
            (bubble, happy, tagObj, racer) = (player.emojiBG!, player.emojiHappy!, player.txtName.gameObject, player.transform);
        }
        racer.rotation = MathEx.Euler(0f, yaw, 0f);
        // The bubble and tag are turned during a frame, so one must pass after the racer is
        // rotated by hand.
        game.Frame();

        Assert.True(bubble.activeInHierarchy && happy.activeInHierarchy);
        var view = rig.Forward;
        // The two conventions are opposite: the bubble's front points against the view and the
        // tag's forward runs along it. A dot product of 0.999 allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(bubble.transform.forward, view) < -0.999f, $"the bubble's front points {bubble.transform.forward}, the view {view}");
        Assert.True(Vector3.Dot(tagObj.transform.forward, view) > 0.999f, $"the tag's forward points {tagObj.transform.forward}, the view {view}");
        // The face is drawn on the side of the disc the camera sees.
        var face = happy.GetComponentsInChildren<MeshRenderer>().First(m => m.gameObject.name == "Face");
        var bubbleDisc = bubble.GetComponentsInChildren<MeshRenderer>().First(m => m.gameObject.name == "Bubble");
        // A negative dot product puts the face nearer to the camera than the disc, so the disc
        // does not cover it.
        Assert.True(Vector3.Dot(face.transform.position - bubbleDisc.transform.position, view) < 0f, "the face is on the far side of the bubble");
        // Above the head, whichever way the racer faces.
        var above = bubble.transform.position - racer.position;
        // The offset is measured in world space, so a bubble swung sideways by the racer's yaw
        // would fail the 0.5 limit.
        Assert.True(above.Y > 2f && new Vector2(above.X, above.Z).Length() < 0.5f, $"the bubble sits at {above} from the racer");
    }

    [Fact]
    public void Each_face_has_eyes_and_a_mouth()
    {
        using var game = TestGame.AtHome();
        var rival = LevelManager.instance!.enemys[0];
        var player = game.Controller.playerControler!;
        foreach (var face in new[] { rival.emojiHappy!, rival.emojiAngry!, player.emojiHappy!, player.emojiAngry! })
        {
            // No emoji has been shown in this test, so inactive meshes have to be searched too.
            var parts = face.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(m => m.gameObject.name).ToList();
            Assert.Contains("EyeL", parts);
            Assert.Contains("EyeR", parts);
            Assert.Contains("Mouth", parts);
        }
        Assert.Contains("BrowL", rival.emojiAngry!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(m => m.gameObject.name));
    }
}
