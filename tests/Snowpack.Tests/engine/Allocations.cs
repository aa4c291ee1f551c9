namespace Snowpack.Tests.Platform;

/// <summary>The one way allocation tests count bytes: on this thread only, around the code that must not allocate.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes this thread allocated while <paramref name="run"/> ran. With more than one try, a
    /// window that allocated runs again and the least is returned: the runtime's own one-off work
    /// (a method crossing its call count while the other test classes keep the JIT busy) does
    /// not repeat, garbage made per frame does. Only for code that may run more than once.
    /// </summary>
    public static long OnThisThread(Action run, int tries = 1)
    {
        ArgumentNullException.ThrowIfNull(run);
        var least = long.MaxValue;
        for (var i = 0; i < tries && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
