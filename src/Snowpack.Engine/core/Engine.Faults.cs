namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- faults in game code -----------------------------------------------------------------

    /// <summary>
    /// Game code threw inside a routine, a tween completion or a trigger callback. The thrower
    /// stops there (its routine ends, the rest of its callback is skipped); everything else in
    /// the frame goes on, and the error is logged here, once, with where it came from. The frame
    /// loop itself never sees the exception.
    /// </summary>
    internal void ReportFault(string where, Exception error) =>
        Log.Error($"{where} threw {error.GetType().Name}: {error.Message}{Environment.NewLine}{error.StackTrace}");

    internal static string Describe(Component? c) => c is null ? "game code" : $"{c.GetType().Name} on '{c.gameObject.name}'";
}
