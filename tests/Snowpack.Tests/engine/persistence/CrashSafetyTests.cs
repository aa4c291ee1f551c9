using System.Diagnostics;
using Snowpack.Platform;
using Snowpack.WriteLoop;

namespace Snowpack.Tests.Platform.Persistence;

/// <summary>
/// Kills a process that keeps rewriting the store or the save file, at random moments, and checks
/// that what is left on disk is always one whole version: the old content or the new.
/// </summary>
// Kills real writer processes mid-write: left out of the quick loop (--filter "Category!=Slow").
[Trait("Category", "Slow")]
public sealed class CrashSafetyTests : IDisposable
{
    private const int Kills = 20;
    // Big enough that a write takes a while, so many kills land in the middle of one.
    private const int PayloadA = 256 * 1024;
    private const int PayloadB = 160 * 1024;
    private const int SkinsA = 20_000;
    private const int SkinsB = 12_000;

    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Killing_the_writer_of_the_store_never_leaves_a_broken_file()
    {
        var path = _dir.File(KeyValueStore.FileName);
#pragma warning disable RS0030 // A fixed seed gives the same test input on every run; no engine draws from it.
        var random = new Random(20_240_601);
#pragma warning restore RS0030
        for (var kill = 0; kill < Kills; kill++)
        {
            RunAndKill("prefs", path, PayloadA, PayloadB, random.Next(5, 51));

            var log = new Log();
            var store = new KeyValueStore(path, log);
            Assert.Empty(log.Lines);
            var round = store.GetInt(WriteLoopContent.RoundKey, -1);
            Assert.InRange(round, 0, 1);
            var a = round == 0;
            Assert.Equal(WriteLoopContent.Payload(a, a ? PayloadA : PayloadB), store.GetString(WriteLoopContent.PayloadKey));
        }
    }

    [Fact]
    public void Killing_the_writer_of_the_save_file_never_leaves_a_broken_file()
    {
        var path = _dir.File(PreConsts.SaveSkinFileName);
#pragma warning disable RS0030 // A fixed seed gives the same test input on every run; no engine draws from it.
        var random = new Random(20_240_602);
#pragma warning restore RS0030
        var expectedA = WriteLoopContent.Skins(true, SkinsA);
        var expectedB = WriteLoopContent.Skins(false, SkinsB);
        for (var kill = 0; kill < Kills; kill++)
        {
            RunAndKill("skins", path, SkinsA, SkinsB, random.Next(5, 51));

            var log = new Log();
            var owned = new SkinSaveFile(path, log).LoadSkin();
            Assert.Empty(log.Lines);
            Assert.Equal(owned[0] == 0 ? expectedA : expectedB, owned);
        }
    }

    private static void RunAndKill(string mode, string path, int sizeA, int sizeB, int delayMs)
    {
        var start = new ProcessStartInfo(Snowpack.Tests.Game.GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            // The child ends itself when this pipe closes, so a test run that dies leaves no writer behind.
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriteLoopDll());
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(sizeA.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(sizeB.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        try
        {
            // Bounded: a writer that never gets going must fail the test, not hang the run.
            var first = child.StandardOutput.ReadLineAsync();
            Assert.True(first.Wait(TimeSpan.FromSeconds(60)), "the write loop did not report ready within 60 s");
            Assert.True(first.Result == "ready", "the write loop did not start (its error is in the test output)");
            Thread.Sleep(delayMs);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
            child.WaitForExit();
        }
        Assert.NotEqual(0, child.ExitCode);
    }

    /// <summary>The write loop is built beside the tests: tests/Snowpack.WriteLoop/bin/&lt;config&gt;/&lt;tfm&gt;/.</summary>
    private static string WriteLoopDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "Snowpack.WriteLoop", "bin", config, tfm, "Snowpack.WriteLoop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution (the test project builds it through its project reference)");
        return dll;
    }
}
