/*
 * Checks how a list of racer names is split, handed out and validated. The scene tests go through
 * OpponentScene.Build, which clears HumanManager.Instance and adds a new manager fed with the
 * given text, so a list left by an earlier test does not carry over. The outcome is then read from
 * the manager's lines and from the racers' name tags. The last two tests need no scene and call
 * NameList directly, on the shipped list and on bad texts.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class HumanManagerTests
{
    /// <summary>
    /// The split is on the line feed alone: a trailing one yields a last empty entry, and a
    /// carriage return stays on the end of its name.
    /// </summary>
    [Theory]
    [InlineData("Ann\nBo", new[] { "Ann", "Bo" })]
    [InlineData("Ann\nBo\n", new[] { "Ann", "Bo", "" })]
    [InlineData("Ann\r\nBo\r\nCy", new[] { "Ann\r", "Bo\r", "Cy" })]
    [InlineData("Ann\n\nBo", new[] { "Ann", "", "Bo" })]
    public void The_name_list_splits_on_line_feeds_as_written(string text, string[] lines)
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2), names: text);
        Assert.Equal(lines, HumanManager.Instance!.lines);
        Assert.All(s.Enemies, e => Assert.Contains(e.txtName!.text, lines));
    }

    [Fact]
    public void Draws_are_independent_so_two_racers_can_share_a_name()
    {
        // Three racers, two names: a draw without replacement could never repeat one.
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 3), names: "Ann\nBo");
        var names = s.Enemies.Select(e => e.txtName!.text).ToArray();
        Assert.All(names, n => Assert.Contains(n, new[] { "Ann", "Bo" }));
        // Two names cannot cover three racers without a repeat, so this holds whatever the seed
        // draws.
        Assert.True(names.Distinct().Count() < names.Length);
    }

    [Fact]
    public void The_first_name_list_to_wake_stays_the_live_one()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        var first = HumanManager.Instance;
        // The scene's manager already holds Instance, so adding a second must not replace it,
        // though the second still fills its own lines.
        var second = s.Engine.CreateObject("Second").AddComponent<HumanManager>();
        Assert.Same(first, HumanManager.Instance);
        Assert.Equal(first!.lines, second.lines);
    }

    [Fact]
    public void Name_tags_turn_to_face_along_the_camera()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        var rig = s.Engine.CreateObject("CameraRig").AddComponent<CameraRig>();
        var cam = s.Engine.CreateObject("cam1", rig.transform).AddComponent<VirtualCamera>();
        rig.cam1 = cam;
        cam.Follow = s.Enemy(1).transform;
        cam.LookAt = s.Enemy(1).transform;
        s.Run(1.5f);
        var e = s.Enemy(1);
        var tag = e.txtName!.transform;
        // For unit vectors, 0.99 allows about 8 degrees between them. The tag's forward runs the
        // same way as the camera's, not back towards it.
        Assert.True(Vector3.Dot(tag.forward, rig.Forward) > 0.99f);
    }

    [Fact]
    public void Every_shipped_name_fits_a_tag_and_there_are_hundreds()
    {
        var text = NameList.Load(ContentPaths.Find());
        var names = text.Split('\n');
        Assert.InRange(names.Length, 200, 1000);
        // A line feed at the end of the shipped text would split into an empty entry and fail
        // here.
        Assert.DoesNotContain("", names);
        Assert.All(names, n => Assert.InRange(n.Length, 2, NameList.MaxLength));
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Theory]
    [InlineData("", "(file)")]
    [InlineData("\n \n", "(file)")]
    [InlineData("Ann\nBartholomew-Maximilian", "line 2")]
    public void A_bad_name_list_is_a_content_error_naming_the_line(string text, string entry)
    {
        var e = Assert.Throws<ContentException>(() => NameList.Check(text, "content/HumanName.txt"));
        Assert.Contains(entry, e.Message);
    }
}
