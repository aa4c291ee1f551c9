/*
 * Tests how rides, pigs and boost boxes get from level JSON into built objects. One complete
 * level, Good, is parsed, built and instantiated to count the rides per lane and check their
 * geometry. The theory then swaps one fragment of that same text per row and expects
 * LevelLoader.Parse to refuse it, so an edit to Good can affect the rows that search in it. A
 * second class parses a sparse level to pin the defaults.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Content;

/// <summary>The rides', pigs' and boost boxes' entries of a level file: good ones build, bad ones name the entry and the fix.</summary>
public sealed class ContraptionLevelTests
{
    private const string File = "content/levels/10-rides.json";

    /// <summary>
    /// The plane heights 0, 3, 3 and 1 give each ride its own slope: the sling lifts from 0 to 3,
    /// the railway runs between two planes at 3, and the bridge comes down from 3 to 1. The
    /// assertions on sling height and on the bridge's last point depend on these numbers.
    /// </summary>
    private const string Good = """
        {
          "name": "Rides",
          "planes": [ { "width": 16, "length": 20 }, { "width": 16, "length": 20, "height": 3 }, { "width": 16, "length": 20, "height": 3 }, { "width": 16, "length": 20, "height": 1 } ],
          "gaps": [
            { "kind": "sling", "length": 5 },
            { "kind": "railway", "length": 8, "speed": 7, "path": [ { "z": 3, "y": -3 }, { "z": 5, "y": -3 } ] },
            { "kind": "bridge", "length": 9, "path": [ { "x": 1, "z": 4, "y": 0.5 } ] }
          ],
          "spawn": { "x": 0, "z": 3 },
          "finish": { "z": 10, "runOut": 4 },
          "opponents": [ { "id": 1 }, { "id": 2 } ],
          "props": [
            { "kind": "pig", "plane": 1, "x": 0, "z": 10, "width": 12, "length": 8, "speed": 3 },
            { "kind": "boostBox", "plane": 2, "x": 0, "z": 5 },
            { "kind": "boostBoxReward", "plane": 2, "x": 0, "z": 12, "width": 3, "length": 2 }
          ]
        }
        """;

    [Fact]
    public void A_level_with_every_contraption_builds_one_ride_per_lane_and_its_props()
    {
        var data = LevelLoader.Parse(Good, File);
        var engine = new Engine();
        // Instantiating at the origin makes world positions equal to level coordinates. No frame
        // is run afterwards, so the checks below see the rides at rest.
        var root = engine.Instantiate(LevelBuilder.Build(new LevelFile("10-rides.json", File, data)), System.Numerics.Vector3.Zero);
        // Two opponents and the player make three lanes, and each gap gets one ride per lane. The
        // props below belong to a plane instead of a lane, so each appears once.
        Assert.Equal(3, root.GetComponentsInChildren<Slings>().Count);
        Assert.Equal(3, root.GetComponentsInChildren<Railway>().Count);
        Assert.Equal(3, root.GetComponentsInChildren<Brige_Long_Charac>().Count);
        Assert.Single(root.GetComponentsInChildren<PigController>());
        Assert.Single(root.GetComponentsInChildren<BoxShowPopSpeed>());
        Assert.Single(root.GetComponentsInChildren<BoxRewardsSpeed>());
        foreach (var sling in root.GetComponentsInChildren<Slings>())
        {
            // The platform starts level with the near plane and rises to the far one.
            Assert.Equal(0f, sling.slings.transform.position.Y, 3);
            Assert.Equal(3f, sling.targetEnd.position.Y, 3);
            // The door pieces are judged by their z scale: the open one may not exceed 3, and the
            // closed one must have some depth.
            Assert.True(sling.doorOpen.transform.localScale.Z <= 3f);
            Assert.True(sling.doorClose.transform.localScale.Z > 0f);
        }
        foreach (var railway in root.GetComponentsInChildren<Railway>())
        {
            Assert.Equal(7f, railway.railway.speed);
            // Boarding deactivates the railway's own object, so the car must not be parented under
            // it or it would go inactive with it.
            Assert.False(railway.railway.transform.IsChildOf(railway.transform));
            // Two waypoints from the JSON plus the two ends of the ride.
            Assert.Equal(4, railway.railway.path!.Count);
        }
        foreach (var bridge in root.GetComponentsInChildren<Brige_Long_Charac>())
        {
            // Both edges, the designer's bend and a step onto the far plane.
            Assert.Equal(4, bridge.path1.Count);
            // Point 3 is the last of the four, and its height is that of the fourth plane, 1.
            Assert.Equal(1f, bridge.path1.GetPoint(3).Y, 3);
        }
    }

    /// <summary>
    /// Each row gives the text to find, its replacement, the entry to be blamed and part of the
    /// advice. Some edits break more than one rule: a railway of length 2 also leaves its waypoints
    /// at z 3 and 5 beyond the gap, yet the length is what must be reported. The pig moved to x 3
    /// reaches 3 + 6 = 9, while planes[1], 16 wide, ends at 8.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"railway\", \"length\": 8,", "{ \"kind\": \"railway\", \"length\": 2,", "gaps[1].length", "use 3 to 60")]
    [InlineData("{ \"kind\": \"sling\", \"length\": 5 }", "{ \"kind\": \"sling\", \"length\": 5, \"path\": [ { \"z\": 2 } ] }", "gaps[0].path", "follows no path")]
    [InlineData("\"speed\": 7", "\"speed\": 0", "gaps[1].speed", "use from 1 to 20")]
    [InlineData("{ \"z\": 5, \"y\": -3 }", "{ \"z\": 2, \"y\": -3 }", "gaps[1].path[1].z", "each farther than the one before (3)")]
    [InlineData("{ \"z\": 5, \"y\": -3 }", "{ \"z\": 8, \"y\": -3 }", "gaps[1].path[1].z", "before its end (8)")]
    [InlineData("{ \"z\": 5, \"y\": -3 }", "{ \"z\": 5, \"y\": -9 }", "gaps[1].path[1].y", "just above the water")]
    [InlineData("{ \"x\": 1, \"z\": 4, \"y\": 0.5 }", "{ \"x\": 4, \"z\": 4, \"y\": 0.5 }", "gaps[2].path[0].x", "off the course")]
    [InlineData("{ \"x\": 1, \"z\": 4, \"y\": 0.5 }", "{ \"x\": 1, \"z\": 4, \"y\": 12 }", "gaps[2].path[0].y", "leaves the course")]
    [InlineData("\"kind\": \"sling\", \"length\": 5 }", "\"kind\": \"road\", \"length\": 5, \"path\": [ { \"z\": 2 } ] }", "gaps[0].path", "no ride to follow a path")]
    [InlineData("\"width\": 12, \"length\": 8, \"speed\": 3", "\"width\": 8, \"length\": 8, \"speed\": 3", "props[0].width", "at least 12 wide")]
    [InlineData("\"width\": 12, \"length\": 8, \"speed\": 3", "\"width\": 12, \"length\": 4, \"speed\": 3", "props[0].length", "at least 5 long")]
    [InlineData("\"width\": 12, \"length\": 8, \"speed\": 3", "\"width\": 12, \"length\": 8, \"speed\": 30", "props[0].speed", "from 0.5 to 8")]
    [InlineData("\"x\": 0, \"z\": 10, \"width\": 12", "\"x\": 3, \"z\": 10, \"width\": 12", "props[0].x", "past the side of planes[1]")]
    [InlineData("\"z\": 12, \"width\": 3, \"length\": 2", "\"z\": 12, \"width\": 8, \"length\": 2", "props[2].width", "from 1 to 6 across")]
    public void Bad_entries_fail_at_load_naming_the_entry_and_the_fix(string find, string replace, string entry, string fix)
    {
        // Replace returns the text unchanged when nothing matches, so without this check a row
        // whose fragment no longer occurs in Good would fail with a misleading missing exception.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        var json = Good.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => LevelLoader.Parse(json, File));
        Assert.Equal(entry, e.Entry);
        Assert.Contains(fix, e.Problem, StringComparison.Ordinal);
    }
}

public sealed class ContraptionDefaultTests
{
    [Fact]
    public void Left_out_ride_and_pig_fields_take_their_defaults()
    {
        // Gives neither speed nor path for the railway, no speed for the pig and no runOut for the
        // finish. Those four gaps are what the assertions below read back.
        var d = LevelLoader.Parse("""
            { "planes": [ { "width": 16, "length": 20 }, { "width": 16, "length": 20 } ], "gaps": [ { "kind": "railway", "length": 8 } ],
              "finish": { "z": 10 }, "props": [ { "kind": "pig", "plane": 0, "x": 0, "z": 10, "width": 12, "length": 6 } ] }
            """, "p.json");
        Assert.Equal(6f, d.gaps[0].speed);
        Assert.Equal(2.5f, d.props[0].speed);
        // The path was left out, yet Waypoints must still be an empty collection, because
        // Assert.Empty fails on null.
        Assert.Empty(d.gaps[0].Waypoints);
        Assert.Equal(4f, d.finish.runOut);
    }
}
