/*
 * Edits level files under a running headless game and checks that the watch rebuilds the level or
 * keeps it. Each test copies the content into a scratch folder, starts the game on that copy and
 * attaches the watch to the same folder. After each edit, Look runs the game long enough for the
 * change to be noticed. A rebuild shows as a new LevelManager.instance, so references are kept and
 * compared by identity.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Designer;

/// <summary><c>--watch</c>: a changed level is rebuilt at once; one that does not read keeps the old level and says why on screen.</summary>
public sealed class ContentWatchTests
{
    /// <summary>
    /// Gives the test its own content to edit, leaving the source folder untouched. The target must
    /// not hold the files yet, as File.Copy without overwrite throws on an existing one.
    /// </summary>
    private static void CopyContent(string to)
    {
        var from = ContentPaths.Find();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders, such as the levels folder, in the
            // same place in the copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Frames until the watch has looked at the files again.</summary>
    private static void Look(HeadlessGame game) => game.RunFor(0.6f);

    [Fact]
    public void A_changed_level_is_rebuilt_and_a_bad_one_keeps_the_old_level_with_its_message_on_screen_until_fixed()
    {
        using var data = new ScratchDir();
        using var content = new ScratchDir();
        CopyContent(content.Path);
        using var game = HeadlessGame.Start(data.Path, seed: 2, adsMode: "nofill", contentDir: content.Path);
        var watch = ContentWatch.Attach(game.Engine, content.Path);
        // The level and the home screen must both be up before the first edit, or there would be
        // no old instance to compare with.
        Assert.True(game.RunUntil(() => GameController.ins is { levelManager: not null } && MangaControler.ins is { PaneHome.activeInHierarchy: true }, 60 * 30), "the home screen did not open");
        var levelFile = Path.Combine(content.Path, LevelLoader.LevelsFolder, "01-first-steps.json");
        // Each edit starts from this text, so none builds on the one before. Removing opponent 2
        // also drops the comma after opponent 1, which keeps the file valid JSON.
        var original = File.ReadAllText(levelFile);
        var first = LevelManager.instance!;
        Assert.Equal(2, first.enemys.Count);

        // One opponent fewer: the level is rebuilt with it.
        File.WriteAllText(levelFile, original.Replace("""    { "id": 2, "type": "easy" }""", "", StringComparison.Ordinal).Replace("""{ "id": 1, "type": "easy" },""", """{ "id": 1, "type": "easy" }""", StringComparison.Ordinal));
        Look(game);
        var rebuilt = LevelManager.instance!;
        Assert.NotSame(first, rebuilt);
        Assert.Single(rebuilt.enemys);
        // Exactly one reload for one edit: looking again at an unchanged file must not rebuild.
        Assert.Equal(1, watch.Reloads);
        Assert.Null(watch.Problem);

        // A file that does not read: the level stays as it was and the message is on screen.
        File.WriteAllText(levelFile, original.Replace("\"length\": 4", "\"length\": 40", StringComparison.Ordinal));
        Look(game);
        // The same object, not merely an equal level: the refused file must not have replaced or
        // rebuilt anything.
        Assert.Same(rebuilt, LevelManager.instance);
        Assert.Contains("gaps[0].length", watch.Problem, StringComparison.Ordinal);
        // The message is spread over several labels whose names start with "Line", so their texts
        // are joined before they are searched.
        var panel = game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()).Where(t => t.gameObject.activeInHierarchy && t.gameObject.name.StartsWith("Line", StringComparison.Ordinal)).Select(t => t.text);
        var shown = string.Join(' ', panel);
        Assert.StartsWith("content error: ", shown, StringComparison.Ordinal);
        Assert.Contains("01-first-steps.json", shown, StringComparison.Ordinal);
        // The bad file stays in place for 120 more frames, in which the message must not clear and
        // the level must not change.
        game.Frames(120);
        Assert.Same(rebuilt, LevelManager.instance);
        Assert.NotNull(watch.Problem);

        // Fixed: the message goes and the level is rebuilt from the file as it now reads.
        File.WriteAllText(levelFile, original);
        Look(game);
        Assert.Null(watch.Problem);
        // The restored text equals the one the game started with, yet it differs from the level
        // now loaded, which has one opponent, so a rebuild is due.
        Assert.NotSame(rebuilt, LevelManager.instance);
        Assert.Equal(2, LevelManager.instance!.enemys.Count);
        // Searches every active label rather than the "Line" ones alone, so the message may not
        // linger anywhere.
        Assert.DoesNotContain(game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()), t => t.gameObject.activeInHierarchy && t.text.StartsWith("content error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_during_a_race_starts_the_race_again_on_the_new_level()
    {
        using var data = new ScratchDir();
        using var content = new ScratchDir();
        CopyContent(content.Path);
        using var game = HeadlessGame.Start(data.Path, seed: 2, adsMode: "nofill", contentDir: content.Path);
        ContentWatch.Attach(game.Engine, content.Path);
        // Takes the game into a race without any input from the test, which only waits for inGame.
        RaceSeries.Attach(game.Engine, races: 3, output: null);
        Assert.True(game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        // Three seconds in, the edit lands in the middle of a race rather than at its start.
        game.RunFor(3f);
        var before = LevelManager.instance!;
        var levelFile = Path.Combine(content.Path, LevelLoader.LevelsFolder, "01-first-steps.json");
        File.WriteAllText(levelFile, File.ReadAllText(levelFile).Replace("\"width\": 16, \"length\": 28", "\"width\": 18, \"length\": 28", StringComparison.Ordinal));

        Look(game);

        Assert.NotSame(before, LevelManager.instance);
        // Checked straight after the look that swapped the level: the new race must already be
        // running, without a return to the home screen.
        Assert.True(GameController.ins!.inGame, "the race did not start again");
        Assert.True(GameManager.ins!.activeGame, "the race did not start again");
    }
}
