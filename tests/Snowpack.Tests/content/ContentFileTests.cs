using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Content;

/// <summary>
/// A content file that is not a regular file (a named pipe, a link to a device), or is past its
/// cap, stops start-up with the one message naming it, as any bad content does; it is never
/// waited on or read without end. A refused value is quoted only in part.
/// </summary>
public sealed class ContentFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public ContentFileTests() => CopyDirectory(ContentPaths.Find(), _dir.Path);

    public void Dispose() => _dir.Dispose();

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private ContentException LoadFails()
    {
        // A guard against a hang (the fault this pins), not a time limit on the load.
        var load = Task.Run(() => Record.Exception(() => GameContent.Load(_dir.Path)));
        Assert.True(load.Wait(TimeSpan.FromSeconds(120)), "loading the content hung");
        return Assert.IsType<ContentException>(load.Result);
    }

    public static TheoryData<string, string> Squatted => new()
    {
        { "levels/01-first-steps.json", "pipe" },
        { "levels/01-first-steps.json", "zero" },
        { "HumanName.txt", "pipe" },
        { "HumanName.txt", "zero" },
        { "opponents.json", "pipe" },
        { "opponents.json", "zero" },
    };

    [Theory]
    [MemberData(nameof(Squatted))]
    public void A_pipe_or_a_device_in_place_of_a_content_file_is_bad_content_named_in_one_message(string file, string kind)
    {
        var path = Path.Combine(_dir.Path, file);
        File.Delete(path);
        if (kind == "pipe")
        {
            Platform.Persistence.RegularFileTests.MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        var e = LoadFails();

        Assert.Contains(Path.GetFileName(file), e.Message, StringComparison.Ordinal);
        Assert.Contains(kind == "pipe" ? "it is a named pipe, not a file" : "it is a device, not a file", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(9_000_000)]
    public void A_huge_name_in_the_name_list_is_refused_with_a_short_message(int length)
    {
        File.WriteAllText(Path.Combine(_dir.Path, "HumanName.txt"), "Ada\n" + new string('n', length) + "\nBo\n");

        var e = LoadFails();

        Assert.Contains("HumanName.txt", e.Message, StringComparison.Ordinal);
        Assert.InRange(e.Message.Length, 20, 1000);
    }

    public static TheoryData<string, string, string> Defaulted => new()
    {
        // file, the line or entry taken out (a pattern), the warning's start
        { "opponents.json", @"(?m)^\s*""hard"":.*$", "content/opponents.json: \"hard\" is missing but content/levels/" },
        { "skins.json", @"""body"":\s*""#[0-9a-f]{6}"",\s*", "content/skins.json: [0].body is missing" },
    };

    [Theory]
    [MemberData(nameof(Defaulted))]
    public void A_value_left_to_its_built_in_default_is_one_warning_line_at_start_up(string file, string takenOut, string said)
    {
        var path = Path.Combine(_dir.Path, file);
        var text = File.ReadAllText(path);
        var pattern = new System.Text.RegularExpressions.Regex(takenOut);
        Assert.Matches(pattern, text);
        File.WriteAllText(path, pattern.Replace(text, "", 1));
        using var data = new ScratchDir();

        using var game = HeadlessGame.Start(data.Path, contentDir: _dir.Path);

        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith(said, StringComparison.Ordinal));
    }
}
