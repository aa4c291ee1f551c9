/*
 * Feeds level and skin JSON to the loaders and checks the values read or the ContentException
 * thrown. Most bad cases are made by replacing one piece of text in a good level, so each error
 * has a single known cause. The folder tests use the shipped content and scratch directories,
 * where LoadAll must name the bad file or say what is missing.
 */
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Content;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Only a label handed to the parser to be quoted in errors. It hides the System.IO class of
    /// the same name, which is why that one is written out in full below.
    /// </summary>
    private const string File = "content/levels/09-test.json";

    private const string Good = """
        {
          "name": "Test",
          "planes": [ { "width": 16, "length": 20 }, { "width": 16, "length": 20, "height": 2 } ],
          "gaps": [ { "kind": "sling", "length": 6 } ],
          "spawn": { "x": 0, "z": 3 },
          "finish": { "z": 10, "runOut": 4 },
          "opponents": [ { "id": 1 }, { "id": 2, "type": "hard" } ],
          "props": [ { "kind": "boostBox", "plane": 1, "x": 2, "z": 5 } ]
        }
        """;

    [Fact]
    public void A_good_level_loads_with_its_values()
    {
        var level = LevelLoader.Parse(Good, File);
        Assert.Equal(2, level.planes.Length);
        Assert.Equal(2f, level.planes[1].height);
        Assert.Equal("sling", level.gaps[0].kind);
        Assert.Equal("hard", level.opponents[1].type);
        // The first opponent gives no type, so this is the default.
        Assert.Equal("normal", level.opponents[0].type);
    }

    /// <summary>
    /// Each row holds the text to find, its replacement, the entry the error must name and a part
    /// of its message. Some rows break a rule between entries rather than a single value: height 0
    /// leaves both planes level, so the sling has no rise; two planes need exactly one gap; four
    /// opponents and the player make five lanes, too many for a width of 16.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 16, \"length\": 20 }, {", "\"width\": 10, \"length\": 20 }, {", "planes[0].width", "use 12 to 100")]
    [InlineData("\"kind\": \"sling\"", "\"kind\": \"tunnel\"", "gaps[0].kind", "\"road\", \"ice\", \"sling\", \"railway\", \"bridge\"")]
    [InlineData("\"length\": 6 }", "\"length\": -2 }", "gaps[0].length", "longer than 0")]
    [InlineData("{ \"id\": 2, \"type\"", "{ \"id\": 3, \"type\"", "opponents[1].id", "ids 1 to 2, each once (found 1, 3)")]
    [InlineData("{ \"id\": 2, \"type\"", "{ \"id\": 1, \"type\"", "opponents[1].id", "each once")]
    [InlineData("\"plane\": 1,", "\"plane\": 5,", "props[0].plane", "use 0 to 1")]
    [InlineData("\"width\": 16, \"length\": 20, \"height\": 2", "\"width\": 16, \"lenght\": 20, \"height\": 2", "planes[1].lenght", "a plane has: width, length, height, surface")]
    [InlineData("\"height\": 2", "\"height\": \"2\"", "planes[1].height", "expected a number")]
    [InlineData("\"planes\": [", "\"planes\": 5, \"plains\": [", "planes", "is 5; expected a list [ ... ] of planes")]
    [InlineData("\"spawn\": { \"x\": 0, \"z\": 3 },", "\"spawn\": [ 0, 3 ],", "spawn", "is a list; expected a spawn { ... }")]
    [InlineData("\"spawn\": { \"x\": 0, \"z\": 3 },", "\"spawn\": { \"x\": 4, \"z\": 3 },", "spawn.x", "moves the player out of its own lane; use a shift from -1.5 to 1.5")]
    [InlineData("\"opponents\": [ { \"id\": 1 },", "\"opponents\": [ 7,", "opponents[0]", "is 7; expected an opponent { ... }")]
    [InlineData("\"height\": 2", "\"height\": 0", "gaps[0].kind", "a sling lifts racers")]
    [InlineData("\"gaps\": [ { \"kind\": \"sling\", \"length\": 6 } ],", "\"gaps\": [],", "gaps", "needs exactly 1")]
    [InlineData("\"finish\": { \"z\": 10,", "\"finish\": { \"z\": 30,", "finish.z", "off the last plane")]
    [InlineData("\"opponents\": [ { \"id\": 1 }, { \"id\": 2, \"type\": \"hard\" } ]", "\"opponents\": [ { \"id\": 1 }, { \"id\": 2 }, { \"id\": 3 }, { \"id\": 4 } ]", "planes[0].width", "cannot hold 5 lanes")]
    [InlineData("\"z\": 5 }", "\"z\": 5, }", "", "")]
    [InlineData("\"x\": 0, \"z\": 3 },", "\"x\": 0 \"z\": 3 },", "line 5, column 21", "not valid JSON")]
    public void Bad_content_fails_at_load_naming_the_file_the_entry_and_the_fix(string find, string replace, string entry, string fix)
    {
        // Without this, an edit to the good level could turn a row into a replacement that does
        // nothing.
        Assert.Contains(find, Good, StringComparison.Ordinal);
        var json = Good.Replace(find, replace, StringComparison.Ordinal);
        if (entry.Length == 0)
        {
            // Rows that must still load: a replacement that changes nothing, and a trailing comma.
            LevelLoader.Parse(json, File);
            return;
        }
        var e = Assert.Throws<ContentException>(() => LevelLoader.Parse(json, File));
        Assert.Equal(File, e.File);
        Assert.Equal(entry, e.Entry);
        // The message must open with file and entry, for example "content/levels/09-test.json:
        // gaps[0].length: ", so that the author of a level can find the spot.
        Assert.StartsWith($"{File}: {entry}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(fix, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_levels_load_in_file_order_and_a_bad_file_among_them_is_named()
    {
        var shipped = LevelLoader.LoadAll(ContentPaths.Find());
        Assert.True(shipped.Count >= 3);
        // Comparing with an ordinally sorted copy pins the order to the file names, whatever order
        // the file system lists them in.
        Assert.Equal(shipped.Select(l => l.FileName).Order(StringComparer.Ordinal), shipped.Select(l => l.FileName));
        Assert.Equal("01-first-steps.json", shipped[0].FileName);

        using var dir = new ScratchDir();
        var levels = Directory.CreateDirectory(Path.Combine(dir.Path, LevelLoader.LevelsFolder)).FullName;
        System.IO.File.WriteAllText(Path.Combine(levels, "01-a.json"), Good);
        // The first file is good, so the error can only come from this one, whose plane index of
        // -1 is below the lowest allowed, 0.
        System.IO.File.WriteAllText(Path.Combine(levels, "02-b.json"), Good.Replace("\"plane\": 1,", "\"plane\": -1,", StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => LevelLoader.LoadAll(dir.Path));
        // The error gives the path under "content/", not the scratch directory the file was really
        // read from.
        Assert.Equal("content/levels/02-b.json", e.File);
        Assert.Equal("props[0].plane", e.Entry);
    }

    [Fact]
    public void A_missing_or_empty_levels_folder_says_what_to_add()
    {
        using var dir = new ScratchDir();
        // A missing folder and, once it is created, an empty one both throw; LoadAll does not hand
        // back an empty list.
        var missing = Assert.Throws<ContentException>(() => LevelLoader.LoadAll(dir.Path));
        Assert.Contains("01-first-steps.json", missing.Message, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.Combine(dir.Path, LevelLoader.LevelsFolder));
        var empty = Assert.Throws<ContentException>(() => LevelLoader.LoadAll(dir.Path));
        Assert.Contains("holds no *.json level files", empty.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(5, "(file)", "at least 6")]
    [InlineData(6, null, null)]
    public void The_skin_table_needs_six_complete_skins(int count, string? entry, string? fix)
    {
        // The index goes into each name, picture and material to keep them distinct, which the
        // duplicate check below relies on. The doubled braces are how an interpolated string
        // writes a single one.
        var skins = string.Join(",", Enumerable.Range(0, count).Select(i => $"{{ \"name\": \"S{i}\", \"avt\": \"a{i}\", \"mesh\": \"racer\", \"material\": \"m{i}\" }}"));
        var json = "[" + skins + "]";
        if (entry is null)
        {
            Assert.Equal(count, SkinLoader.Parse(json, "content/skins.json").Length);
            // Skin 3 now shares the material of skin 1, and the error names the later of the two.
            var broken = json.Replace("\"material\": \"m3\"", "\"material\": \"m1\"", StringComparison.Ordinal);
            var dup = Assert.Throws<ContentException>(() => SkinLoader.Parse(broken, "content/skins.json"));
            Assert.Equal("[3].material", dup.Entry);
            return;
        }
        var e = Assert.Throws<ContentException>(() => SkinLoader.Parse(json, "content/skins.json"));
        // Too few skins is a fault of the whole table, so the entry is "(file)" rather than an
        // index.
        Assert.Equal(entry, e.Entry);
        Assert.Contains(fix!, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_skins_load()
    {
        var skins = SkinLoader.Load(ContentPaths.Find());
        Assert.True(skins.Length >= SkinLoader.MinSkins);
        // Covers every shipped skin, so one bad body colour fails the test.
        Assert.All(skins, s => Assert.True(SkinLoader.TryParseColor(s.body, out _)));
    }
}
