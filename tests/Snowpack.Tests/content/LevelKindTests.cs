/*
 * Checks that the level loader's lists of gap and prop kinds match the tables of builders, first
 * as they stand and then with one list altered to force each sort of mismatch. A last test builds
 * a scroll prop and follows its texture while frames pass.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Content;

public sealed class LevelKindTests
{
    [Fact]
    public void Every_kind_the_loader_accepts_has_a_builder_and_every_builder_a_kind()
    {
        // Throws if the two sides disagree. The comparisons below check the same thing
        // independently, sorted because the order of kinds does not matter.
        LevelBuilder.CheckKinds();

        Assert.Equal(LevelLoader.GapKinds.Order(), LevelBuilder.GapBuilders.Keys.Order());
        Assert.Equal(LevelLoader.PropKinds.Order(), LevelBuilder.PropBuilders.Keys.Order());
    }

    [Theory]
    [InlineData("gap", "tunnel", true, "accepts gap kind \"tunnel\" but no builder builds it")]
    [InlineData("prop", "tree", true, "accepts prop kind \"tree\" but no builder builds it")]
    [InlineData("gap", "railway", false, "builds gap kind \"railway\", which the level loader refuses")]
    [InlineData("prop", "scroll", false, "builds prop kind \"scroll\", which the level loader refuses")]
    public void The_start_up_check_names_a_kind_the_loader_and_the_builders_disagree_on(string what, string kind, bool loaderOnly, string message)
    {
        // Adding a kind leaves the loader accepting something that has no builder; removing one,
        // such as "railway", leaves a builder whose kind the loader refuses. Only the list named
        // by the row is changed, so the error can come from nowhere else.
        IReadOnlyList<string> Changed(IReadOnlyList<string> kinds) => loaderOnly ? [.. kinds, kind] : [.. kinds.Where(k => k != kind)];
        var gaps = what == "gap" ? Changed(LevelLoader.GapKinds) : LevelLoader.GapKinds;
        var props = what == "prop" ? Changed(LevelLoader.PropKinds) : LevelLoader.PropKinds;

        var e = Assert.Throws<InvalidOperationException>(() => LevelBuilder.CheckKinds(gaps, props));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scroll_prop_lays_a_patch_of_ice_on_its_plane_whose_texture_drifts_as_frames_pass()
    {
        var engine = new Engine(seed: 3);
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var data = new LevelData
        {
            planes = [new PlaneData { width = 16f, length = 20f, height = 1f }, new PlaneData { width = 16f, length = 20f, height = 1f }],
            gaps = [new GapData { kind = "road", length = 6f }],
            finish = new FinishData { z = 10f },
            props = [new PropData { kind = "scroll", plane = 1, x = 2f, z = 8f, width = 6f, length = 4f }],
        };
        var root = LevelBuilder.BuildRoot(engine, data, "test.json");
        engine.Spawn(root);
        // Single also fails if the prop built no patch or more than one; the name prefix keeps out
        // other objects with a scrolling texture.
        var patch = engine.FindObjectsOfType<ScrollTexture>().Single(s => s.gameObject.name.StartsWith("Scrolling surface", StringComparison.Ordinal));
        var mesh = patch.GetComponent<MeshRenderer>()!;

        // The second plane starts at 20 + 6 along z; the patch lies just over its top.
        Assert.True(Vector3.Distance(new Vector3(2f, 1.02f, 34f), patch.transform.position) < 1e-4f, $"at {patch.transform.position}");
        Assert.Equal("ice", mesh.texture);
        // One frame runs before the starting offset is read, so the measured span holds exactly
        // the 60 frames that follow.
        host.Frame();
        var before = mesh.textureOffset;
        for (var i = 0; i < 60; i++)
        {
            host.Frame();
        }
        // The offsets are subtracted as they are, so the check relies on the offset not wrapping
        // round within these 60 frames.
        var moved = mesh.textureOffset - before;
        var seconds = 60 * GameTime.FixedStep;
        // The expected drift is speed times game time, and both axes are checked so that a swapped
        // or missing component shows up.
        Assert.True(MathF.Abs(moved.Y - LevelBuilder.ScrollSurfaceDrift.Y * seconds) < 1e-3f, $"moved {moved} in {seconds} s");
        Assert.True(MathF.Abs(moved.X - LevelBuilder.ScrollSurfaceDrift.X * seconds) < 1e-3f, $"moved {moved} in {seconds} s");
    }
}
