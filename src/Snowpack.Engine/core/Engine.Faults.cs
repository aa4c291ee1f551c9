namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- faults in game code -----------------------------------------------------------------

    /// <summary>
    /// Logs, with where it came from, an exception the engine caught from game code: a component
    /// hook (see <see cref="HookFaulted"/>), a routine or delayed call, a tween completion, a
    /// trigger callback, or a frame-end, pause or quit handler. What becomes of the thrower is the
    /// caller's: the routine ends, the rest of the callback is skipped. Only those callers catch;
    /// an exception anywhere else is not stopped here.
    /// </summary>
    internal void ReportFault(string where, Exception error) =>
        Log.Error($"{where} threw {error.GetType().Name}: {error.Message}{Environment.NewLine}{error.StackTrace}");

    /// <summary>
    /// A component hook threw: the same policy as a routine. The component is marked faulted and
    /// hears no frame hook again (Start, the updates); its object and everything else go on.
    /// </summary>
    internal void HookFaulted(Component c, string hook, Exception error)
    {
        c.Faulted = true;
        ReportFault($"{hook} of {Describe(c)}", error);
    }

    private void RaiseFrameEnded()
    {
        // Index loop to the count taken first: a handler added by a handler runs from the next
        // frame. The guard sits around the loop, as in the update loop: a handler that throws is
        // reported and the loop goes on with the next, and the index stays in a register.
        var count = _frameEndHandlers.Count;
        var from = 0;
        var at = 0;
        Action? running = null;
        while (from < count)
        {
            try
            {
                for (var i = from; i < count && i < _frameEndHandlers.Count; i++)
                {
                    var h = _frameEndHandlers[i];
                    at = i;
                    running = h;
                    h();
                    running = null;
                }
                return;
            }
            catch (Exception e) when (running is not null)
            {
                var h = running!;
                running = null;
                from = at + 1;
                ReportFault($"a frame-end handler ({h.Method.DeclaringType?.Name}.{h.Method.Name})", e);
            }
        }
    }

    /// <summary>Calls every handler of <paramref name="handlers"/>, each whatever an earlier one did.</summary>
    internal void RaiseEach(Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }
        if (!handlers.HasSingleTarget)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                RaiseEach((Action)h, what);
            }
            return;
        }
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            ReportFault($"{what} ({handlers.Method.DeclaringType?.Name}.{handlers.Method.Name})", e);
        }
    }

    internal static string Describe(Component? c) => c is null ? "game code" : $"{c.GetType().Name} on '{c.gameObject.name}'";
}
