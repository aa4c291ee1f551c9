/*
 * Checks the rule from two sides: reflection lists the writable statics that lack ThreadStatic,
 * and a live run plays two games at once on separate threads. There each thread writes only its
 * own slot of the result arrays, and the test thread reads them after joining both.
 */
using System.Reflection;

namespace Snowpack.Tests.Game;

/// <summary>
/// Engines run side by side, one per thread (tests, scratch engines), so a static field that a
/// component writes must be one per thread or two games see each other's objects.
/// </summary>
public sealed class PerThreadStaticsTests
{
    [Fact]
    public void Every_writable_static_field_of_the_game_is_one_per_thread()
    {
        // Readonly and const fields cannot be reassigned, so they pass; whatever remains is named
        // as Type.Field, so a failure shows which field to mark.
        var shared = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<', StringComparison.Ordinal))
            .Where(f => !f.IsDefined(typeof(ThreadStaticAttribute)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}")
            .ToList();

        Assert.Empty(shared);
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_each_see_their_own_scene()
    {
        var seen = new string[2];
        var failures = new Exception?[2];
        using var bothLive = new Barrier(2);
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            // The lambda captures variables, not values, and the loop shares one i, so a thread
            // starting late could otherwise read 1 or 2 instead of its own number.
            var index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, index));
                    // Both games are built and running before either looks.
                    bothLive.SignalAndWait();
                    game.Controller.PlayGame();
                    game.Game.Frames(30);
                    var engine = game.Engine;
                    seen[index] = string.Join(' ',
                        GameController.ins?.Engine == engine,
                        PlayerControler.ins?.Engine == engine,
                        MangaControler.ins?.Engine == engine,
                        GameManager.ins?.Engine == engine,
                        LevelManager.instance?.Engine == engine,
                        LevelManager.instance?.sourceFile);
                    // Keeps this game undisposed until the other thread has looked too.
                    bothLive.SignalAndWait();
                }
                catch (Exception e)
                {
                    failures[index] = e;
                    // Gives up this thread's place, so the other does not wait forever for a
                    // partner that failed.
                    bothLive.RemoveParticipant();
                }
            });
            threads[i].Start();
        }
        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        // Stored indexes 0 and 1 must open the first and second level files.
        var files = LevelLoader.LoadAll(ContentPaths.Find());
        Assert.Equal($"True True True True True {files[0].FileName}", seen[0]);
        Assert.Equal($"True True True True True {files[1].FileName}", seen[1]);
    }
}
