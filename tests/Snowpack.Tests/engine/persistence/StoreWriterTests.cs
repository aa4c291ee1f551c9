using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

/// <summary>
/// The store's writer thread, under the frame loop: a frame hands the store over and goes on, a
/// burst of changes during a slow write ends with the newest on disk in fewer writes, a failure
/// comes back to the frame's thread to be logged and retried, and a flush (pause, quit, the crash
/// handler, from any thread) returns only once the disk holds the newest values.
/// </summary>
public sealed class StoreWriterTests : IDisposable
{
    // Only a bound on a wait that should end at once, so a fault fails the test rather than hangs it.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    // Lets a held write go, also when an assertion fails while it is held.
    private readonly ManualResetEventSlim _release = new();
    private readonly SemaphoreSlim _started = new(0);

    public void Dispose()
    {
        _release.Set();
        _dir.Dispose();
        _release.Dispose();
        _started.Dispose();
    }

    private string PrefsPath => _dir.File(KeyValueStore.FileName);

    /// <summary>Sets what it is told at every frame's update, as a race's components set the player's progress.</summary>
    private sealed class Changer : Component
    {
        public Action<int>? change;

        public int Frame { get; private set; }

        protected internal override void Update()
        {
            Frame++;
            change?.Invoke(Frame);
        }
    }

    private sealed record Rig(Engine Engine, HeadlessHost Host, KeyValueStore Store, Changer Changer);

    /// <summary>An engine whose frame ends flush <paramref name="path"/>'s store, timed on the game's clock as the game's is.</summary>
    private Rig Start(string path, bool schema = true)
    {
        var engine = new Engine(1, _log);
        var ranges = schema ? new StoreSchema().Int("level", 0, 1_000_000).Float("time_spin", -1f, 100f).WriteAtOnce("level") : null;
        var store = new KeyValueStore(path, _log, ranges, new GameClock(engine.Time));
        engine.Services.Set(store);
        engine.FrameEnded += store.FlushIfDue;
        var changer = engine.CreateObject("changer").AddComponent<Changer>();
        return new Rig(engine, new HeadlessHost(engine), store, changer);
    }

    /// <summary>Each write waits at its start until the test lets it go; the test hears when one starts.</summary>
    private void HoldWrites(KeyValueStore store, Action? atStart = null) => store.writeStarting = () =>
    {
        atStart?.Invoke();
        _started.Release();
        _release.Wait();
    };

    /// <summary>Runs <paramref name="run"/> on a thread of its own, as the crash handler runs on the thread that failed.</summary>
    private static Thread Elsewhere(Action run)
    {
        var thread = new Thread(() => run()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    private static int LevelOn(string path) => new KeyValueStore(path, new Log()).GetInt("level", -1);

    [Fact]
    public void A_won_level_goes_down_on_the_writer_s_thread_and_is_on_disk_once_the_writer_is_done()
    {
        var (_, host, store, changer) = Start(PrefsPath);
        var writers = new List<int>();
        store.writeStarting = () => writers.Add(Environment.CurrentManagedThreadId);
        changer.change = frame =>
        {
            if (frame == 3)
            {
                store.SetInt("level", 12);
            }
        };

        host.Frames(3);
        store.WaitForWrites();

        Assert.False(store.IsDirty);
        Assert.Equal(12, LevelOn(PrefsPath));
        var writer = Assert.Single(writers);
        Assert.NotEqual(Environment.CurrentManagedThreadId, writer);
    }

    [Fact]
    public void Changes_made_while_a_slow_write_is_on_the_way_end_with_the_newest_on_disk_in_one_more_write()
    {
        var (_, host, store, changer) = Start(PrefsPath);
        var onDiskAtEachStart = new List<int>();
        HoldWrites(store, () => onDiskAtEachStart.Add(LevelOn(PrefsPath)));
        changer.change = frame => store.SetInt("level", frame);

        host.Frame();
        Assert.True(_started.Wait(HangGuard), "the first write did not start");
        // Sixty frames, each handing the newest values over, while the first write is held: none waits for it.
        host.Frames(60);
        Assert.Equal(-1, LevelOn(PrefsPath));
        Assert.True(store.IsDirty);
        _release.Set();
        store.WaitForWrites();

        Assert.Equal(61, LevelOn(PrefsPath));
        Assert.Equal(2, store.WritesTried);
        // The newest started only after the first was down: the file never goes back.
        Assert.Equal([-1, 1], onDiskAtEachStart);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_disk_that_refuses_keeps_the_store_dirty_logs_once_and_is_retried_on_the_doubling_delay()
    {
        // A file where the folder should be: every write fails, on the writer's thread.
        var blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, KeyValueStore.FileName);
        var (engine, host, store, changer) = Start(path);
        // A quick disk: each frame's write is done within its frame end.
        engine.FrameEnded += store.WaitForWrites;
        changer.change = frame => store.SetInt("level", frame);

        host.RunFor(10f);

        Assert.True(store.IsDirty);
        // Tried at 0, 1, 3 and 7 s, not at each of the 600 frames.
        Assert.Equal(4, store.WritesTried);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"Could not write {path}", StringComparison.Ordinal));

        changer.change = null;
        File.Delete(blocker);
        // The next try, at 15 s, finds the folder free.
        host.RunFor(6f);

        Assert.False(store.IsDirty);
        Assert.Equal(5, store.WritesTried);
        Assert.Equal(600, LevelOn(path));
        Assert.Single(_log.Lines, l => l.Text.Contains("again after the earlier failure", StringComparison.Ordinal));
    }

    [Fact]
    public void What_waited_behind_a_failing_write_is_not_tried_and_the_newest_goes_down_at_the_retry()
    {
        var blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, KeyValueStore.FileName);
        var (_, host, store, changer) = Start(path);
        HoldWrites(store);
        changer.change = frame => store.SetInt("level", frame);

        host.Frame();
        Assert.True(_started.Wait(HangGuard), "the first write did not start");
        host.Frames(30);
        changer.change = null;
        _release.Set();
        store.WaitForWrites();

        Assert.Equal(1, store.WritesTried);
        Assert.True(store.IsDirty);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);

        File.Delete(blocker);
        // Still within the second the failure set: nothing is tried.
        host.RunFor(0.9f);
        store.WaitForWrites();
        Assert.Equal(1, store.WritesTried);
        host.RunFor(0.2f);
        store.WaitForWrites();

        Assert.Equal(2, store.WritesTried);
        Assert.False(store.IsDirty);
        Assert.Equal(31, LevelOn(path));
    }

    [Fact]
    public void Flush_returns_only_once_the_write_on_the_way_and_its_own_are_on_disk()
    {
        var (_, host, store, changer) = Start(PrefsPath);
        HoldWrites(store);
        changer.change = frame =>
        {
            if (frame == 1)
            {
                store.SetInt("level", 5);
            }
        };
        host.Frame();
        Assert.True(_started.Wait(HangGuard), "the first write did not start");
        // Not write-at-once: only a flush takes it to the disk now.
        store.SetFloat("time_spin", 42f);

        var flushed = false;
        var flush = Elsewhere(() => flushed = store.Flush());
        Assert.True(flush.IsAlive);
        _release.Set();

        Assert.True(flush.Join(HangGuard), "the flush did not return");
        Assert.True(flushed);
        // Read at once: the flush's return is the wait.
        var disk = new KeyValueStore(PrefsPath, new Log());
        Assert.Equal(5, disk.GetInt("level"));
        Assert.Equal(42f, disk.GetFloat("time_spin"));
        Assert.False(store.IsDirty);
        Assert.Equal(2, store.WritesTried);
    }

    [Fact]
    public void The_crash_handler_can_flush_from_another_thread_while_the_frames_go_on_changing_keys()
    {
        // No schema: every key writes at once, so nearly every frame hands the store over.
        var (engine, host, store, changer) = Start(PrefsPath, schema: false);
        var onDiskAtEachStart = new List<int>();
        store.writeStarting = () => onDiskAtEachStart.Add(LevelOn(PrefsPath));
        // Enough keys that a snapshot takes a while; each frame one comes and one goes (the last
        // a snapshot writes), so the entries' table itself moves while the crash handler's reads it.
        const int Laps = 2000;
        for (var i = 0; i < Laps; i++)
        {
            store.SetInt($"lap.{i:D5}", i);
        }
        changer.change = frame =>
        {
            store.SetInt("level", frame);
            store.SetInt($"early.{frame:D5}", frame);
            store.DeleteKey($"lap.{Laps - frame:D5}");
        };
        const int Crashes = 16;
        Exception? thrown = null;
        var crashes = Elsewhere(() =>
        {
            try
            {
                for (var i = 0; i < Crashes; i++)
                {
                    LastChance.Handle(engine, new InvalidOperationException($"crash {i}"));
                }
            }
            catch (Exception e)
            {
                thrown = e;
            }
        });

        for (var frames = 0; crashes.IsAlive && frames < 200_000; frames++)
        {
            host.Frame();
        }
        Assert.True(crashes.Join(HangGuard), "the crash handler's flushes did not return");
        Assert.Null(thrown);
        host.Frames(3);
        store.WaitForWrites();

        Assert.False(store.IsDirty);
        Assert.Equal(store.Serialize(), File.ReadAllBytes(PrefsPath));
        Assert.Equal(onDiskAtEachStart.Order(), onDiskAtEachStart);
        Assert.Equal(Crashes, _log.Lines.Count(l => l.Text.Contains("nothing handled", StringComparison.Ordinal)));
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("frame-end handler", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_that_hands_the_store_over_allocates_nothing_once_warm()
    {
        var (_, host, store, changer) = Start(PrefsPath);
        changer.change = frame => store.SetInt("level", frame);
        host.Frames(10);
        store.WaitForWrites();

        var allocated = Platform.Allocations.OnThisThread(() =>
        {
            host.Frame();
            store.WaitForWrites();
        }, tries: 3);

        Assert.Equal(0, allocated);
        Assert.Equal(store.GetInt("level"), LevelOn(PrefsPath));
    }
}
