/*
 * Checks how WindowSettings loads, saves and judges the remembered window size, position and
 * fullscreen flag. Each test works in its own scratch folder with its own log, since the outcome
 * is both the settings returned and what was logged. Tests that start from file content go through
 * Read, which writes the content and loads it at once; the others plant an odd file, save first,
 * or call Reachable, which needs no file. Throughout, a load or save that meets trouble returns
 * normally and logs one line, and a load without trouble logs nothing.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Desktop;

public sealed class WindowSettingsTests
{
    /// <summary>
    /// Hands the scratch folder back undisposed, so the caller can look at what Load left in it and
    /// must then dispose it. The log lines are copied to an array after Load has returned.
    /// </summary>
    private static (WindowSettings Settings, LogLine[] Said, ScratchDir Dir) Read(string content)
    {
        var dir = new ScratchDir();
        File.WriteAllText(dir.File(WindowSettings.FileName), content);
        var log = new Log();
        var settings = WindowSettings.Load(dir.Path, log);
        return (settings, log.Lines.ToArray(), dir);
    }

    [Fact]
    public void What_was_saved_opens_the_next_launch_and_a_first_launch_says_nothing()
    {
        using var dir = new ScratchDir();
        var log = new Log();
        Assert.Equal(WindowSettings.Default, WindowSettings.Load(dir.Path, log));
        Assert.Empty(log.Lines);

        // X is negative because a monitor left of the main one has negative coordinates. Every
        // property differs from a first launch, so one that was not saved would show up in the
        // comparison by value below.
        var left = new WindowSettings { Width = 720, Height = 1280, X = -1900, Y = 40, Fullscreen = true };
        left.Save(dir.Path, log);
        Assert.Equal(left, WindowSettings.Load(dir.Path, log));
        Assert.Empty(log.Lines);
        // The folder holds just the settings file, so Save leaves no temporary file behind.
        Assert.Equal([WindowSettings.FileName], dir.Names());
    }

    // A bad value takes its default and the others still count; the file's faults are one log line.
    [Theory]
    [InlineData("""{"width": 5, "height": 800, "x": 10, "y": 20, "fullscreen": true}""", 540, 960, 10, 20, true, "width 5 is outside 90 to 16384")]
    [InlineData("""{"width": 600, "height": 99999, "x": 10, "y": 20}""", 540, 960, 10, 20, false, "height 99999 is outside 90 to 16384")]
    [InlineData("""{"width": "wide", "height": 800}""", 540, 960, null, null, false, "width \"wide\" is not a whole number")]
    [InlineData("""{"width": 600.5, "height": 800}""", 540, 960, null, null, false, "width 600.5 is not a whole number")]
    [InlineData("""{"width": 600}""", 540, 960, null, null, false, "the size needs both width and height")]
    [InlineData("""{"width": 600, "height": 800, "x": 123456, "y": 0}""", 600, 800, null, null, false, "x 123456 is outside -32768 to 32768")]
    [InlineData("""{"width": 600, "height": 800, "y": 7}""", 600, 800, null, null, false, "the position needs both x and y")]
    [InlineData("""{"width": 600, "height": 800, "x": null, "y": 7}""", 600, 800, null, null, false, "x null is not a whole number")]
    [InlineData("""{"width": 600, "height": 800, "fullscreen": 1}""", 600, 800, null, null, false, "fullscreen 1 is not true or false")]
    [InlineData("""{"width": 600, "height": 800, "fullscreen": "yes"}""", 600, 800, null, null, false, "fullscreen \"yes\" is not true or false")]
    [InlineData("""{"width": -1e300, "height": 1e300}""", 540, 960, null, null, false, "width -1e300 is not a whole number")]
    public void A_bad_value_falls_back_to_its_default_with_one_log_line(string content, int width, int height, int? x, int? y, bool fullscreen, string named)
    {
        var (settings, said, dir) = Read(content);
        // The underscore is a real variable here, not a discard: the using declaration deletes the
        // folder at the end of the test, after the last check on its files.
        using var _ = dir;

        // Width and height stand or fall together, and so do x and y. Width 5 with height 800
        // gives 540 by 960, not 540 by 800, while x 10, y 20 and fullscreen from the same file
        // still count.
        Assert.Equal(new WindowSettings { Width = width, Height = height, X = x, Y = y, Fullscreen = fullscreen }, settings);
        var line = Assert.Single(said);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith(WindowSettings.FileName + ": ", line.Text, StringComparison.Ordinal);
        // When both halves of a pair are bad, as with -1e300 and 1e300, there is still a single
        // line, and it has to name the width.
        Assert.Contains(named, line.Text, StringComparison.Ordinal);
        // A file that partly reads stays where it is: the game rewrites it when it closes.
        Assert.Equal([WindowSettings.FileName], dir.Names());
    }

    /// <summary>
    /// Here the file fails as a whole: text that is not JSON, JSON that is not an object, an empty
    /// file, and an object cut short. No value is taken from it, not even the readable width in the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[540, 960]")]
    [InlineData("\"540x960\"")]
    [InlineData("")]
    [InlineData("{\"width\": 540,")]
    public void A_file_that_does_not_read_is_kept_aside_and_the_window_opens_as_on_a_first_launch(string content)
    {
        var (settings, said, dir) = Read(content);
        using var _ = dir;

        Assert.Equal(WindowSettings.Default, settings);
        var line = Assert.Single(said);
        Assert.Contains("kept aside as window.json.bad-1", line.Text, StringComparison.Ordinal);
        Assert.Equal(["window.json.bad-1"], dir.Names());
        Assert.Equal(content, File.ReadAllText(dir.File("window.json.bad-1")));
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_a_good_file_is_read_whole_in_silence()
    {
        // All four numbers sit exactly on a limit, so the ranges 90 to 16384 and -32768 to 32768
        // include their ends.
        var (settings, said, dir) = Read("""{"width": 90, "height": 16384, "x": -32768, "y": 32768, "fullscreen": false, "monitor": "left"}""");
        using var _ = dir;
        Assert.Equal(new WindowSettings { Width = 90, Height = 16384, X = -32768, Y = 32768 }, settings);
        Assert.Empty(said);
    }

    [Theory]
    [InlineData(RegularFileTests.Squatter.NamedPipe)]
    [InlineData(RegularFileTests.Squatter.LinkToDevZero)]
    public void A_file_that_is_not_a_file_opens_the_window_as_on_a_first_launch(RegularFileTests.Squatter kind)
    {
        using var dir = new ScratchDir();
        // Opening a pipe that has no writer can block, and reading /dev/zero never reaches an end,
        // so a plain read of either could hang the launch.
        RegularFileTests.Plant(kind, dir.File(WindowSettings.FileName), dir.Path);
        var log = new Log();
        Assert.Equal(WindowSettings.Default, WindowSettings.Load(dir.Path, log));
        var line = Assert.Single(log.Lines);
        Assert.Contains("could not be read", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_log_line()
    {
        using var dir = new ScratchDir();
        // A file where the data folder should be: nothing can be created under it.
        var blocked = dir.File("blocked");
        File.WriteAllText(blocked, "");
        var log = new Log();
        new WindowSettings { Width = 600, Height = 800 }.Save(blocked, log);
        // Save returned normally: a failed save is reported in the log and does not throw.
        var line = Assert.Single(log.Lines);
        Assert.Contains("could not be written", line.Text, StringComparison.Ordinal);
    }

    // Two monitors side by side: the left one at 0,0 1920x1080, the right one 2560x1440 beside it.
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1872, 1032, true)]
    [InlineData(1900, 100, false)] // the corner straddles the seam: no whole grip on either
    [InlineData(2000, 1300, true)]
    [InlineData(2000, 1420, false)]
    [InlineData(-10, 100, false)]
    [InlineData(5000, 100, false)]
    [InlineData(100, 1100, false)] // below the left monitor, which is shorter
    public void A_remembered_position_counts_only_where_a_monitor_shows_the_window_corner(int x, int y, bool reachable)
    {
        // Each monitor is x, y, width, height. The corner at 1872,1032 has 48 units left to the
        // right and below on the left monitor and counts; 1900,100 has 20 left before the seam at
        // 1920 and does not, nor does 2000,1420 with 20 left below.
        ReadOnlySpan<(int, int, int, int)> monitors = [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)];
        Assert.Equal(reachable, WindowSettings.Reachable(x, y, monitors));
    }
}
