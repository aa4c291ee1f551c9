using System.Collections.Concurrent;

namespace Snowpack.Platform;

/// <summary>
/// Runs work handed over by the outside SDKs on the main thread, in the frame loop. SDK tasks
/// may end on any thread; what their continuations touch (components, the log) is the main
/// thread's, so a continuation is posted here and run from the next frame's Update.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues <paramref name="work"/> for the next frame. Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>Runs what was queued before this call; work posted while running waits for the next frame.</summary>
    public void RunPending()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var work); n--)
        {
            work();
        }
    }

    /// <summary>The engine's dispatcher, installed with a persistent object that runs it each frame.</summary>
    public static MainThread Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.Get<MainThread>() is { } existing)
        {
            return existing;
        }
        var main = new MainThread();
        engine.Services.Set(main);
        var obj = engine.CreateObject("MainThread");
        obj.PersistAcrossScenes = true;
        obj.AddComponent<MainThreadPump>().Queue = main;
        return main;
    }
}

public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> has ended, however it ended.</summary>
    public static void ContinueOnMainThread(this Task task, MainThread main, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(t => main.Post(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void ContinueOnMainThread<T>(this Task<T> task, MainThread main, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(t => main.Post(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
