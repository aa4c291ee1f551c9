using Snowpack.Platform;

namespace Snowpack.Tests.Race;

/// <summary>The one walk of a level the surveys share gives what the engine's own search gives, in its order.</summary>
public sealed class LevelCensusTests
{
    [Fact]
    public void Every_component_of_each_shipped_level_comes_once_in_the_engines_order_hidden_ones_included()
    {
        var content = GameContent.Load(ContentPaths.Find());
        Assert.NotEmpty(content.Maps);
        var census = new List<Component>();
        foreach (var map in content.Maps)
        {
            var engine = new Engine(seed: 1);
            var host = new HeadlessHost(engine);
            var root = engine.Instantiate(map.level, System.Numerics.Vector3.Zero);
            host.Frames(2);
            // A hidden branch, and a branch gone from the level.
            var planes = root.GetComponent<LevelManager>()!.Plane;
            planes[0].gameObject.SetActive(false);
            var gone = planes[^1].gameObject;
            var goneMesh = gone.GetComponent<MeshRenderer>()!;
            engine.Destroy(gone);
            host.Frames(1);
            // What the list held before is not kept.
            census.Add(goneMesh);

            LevelCensus.Collect(root, census);

            Assert.Equal(root.GetComponentsInChildren<Component>(includeInactive: true), census);
            Assert.DoesNotContain(goneMesh, census);
            Assert.Contains(census, c => c.gameObject == planes[0].gameObject);
            Assert.True(census.Count > 100, $"{map.map}: only {census.Count} components");
        }
    }
}
