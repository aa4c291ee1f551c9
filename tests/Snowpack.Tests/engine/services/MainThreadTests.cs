/*
 * Pins when work queued for the main thread runs. An engine has one MainThread, which Of returns
 * again on a second call; Post and ContinueOnMainThread hand it work, and Engine.Tick runs that
 * work on the ticking thread. The tests compare what has run before and after a tick.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Services;

public sealed class MainThreadTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        var engine = new Engine();
        var main = MainThread.Of(engine);
        Assert.Same(main, MainThread.Of(engine));
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;

        var worker = new Thread(() => main.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Join guarantees the post has happened before the next check, so a null there means the
        // work was queued and not run on the worker.
        worker.Join();
        Assert.Null(ranOn);
        engine.Tick(1f / 60f);

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        var engine = new Engine();
        var main = MainThread.Of(engine);
        var order = new List<string>();
        main.Post(() =>
        {
            order.Add("first");
            // Posted from inside the running queue: were it run in the same tick, work that keeps
            // reposting itself could hold up the frame.
            main.Post(() => order.Add("second"));
        });

        engine.Tick(1f / 60f);
        Assert.Equal(["first"], order);
        engine.Tick(1f / 60f);
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void A_continuation_runs_in_the_frame_after_its_task_ends_however_it_ends()
    {
        var engine = new Engine();
        var main = MainThread.Of(engine);
        var seen = new List<TaskStatus>();
        var ok = new TaskCompletionSource();
        var failed = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();
        foreach (var t in new[] { ok.Task, failed.Task, cancelled.Task })
        {
            t.ContinueOnMainThread(main, done => seen.Add(done.Status));
        }

        // The tasks end in the order they were registered, and the statuses are expected in that
        // order.
        ok.SetResult();
        failed.SetException(new InvalidOperationException("no"));
        cancelled.SetCanceled();
        Assert.Empty(seen);
        engine.Tick(1f / 60f);

        Assert.Equal([TaskStatus.RanToCompletion, TaskStatus.Faulted, TaskStatus.Canceled], seen);
    }
}
