using System.Globalization;
using BenchmarkDotNet.Running;

namespace Snowpack.Bench;

public static class Program
{
    /// <summary>The exit code of a refused command line, as the game's own.</summary>
    public const int UsageError = 2;

    /// <summary>BenchmarkDotNet's switcher, <c>--sim-speed [levels]</c> for the real-time factor of whole levels, <c>--series-speed [passes] [warm passes] [level]</c> for whole levels back to back in one warm game, <c>--race-profile [pairs] [level]</c> for a level with and without its opponents side by side, <c>--race-figures [races] [each]</c> for the bot's, a forward-only player's and the idle rivals' figures per level, or <c>--playability [seeds] [level] [threads]</c> for whether every level can be played through (forward-only, idle and the bot). A bad count prints one <c>error:</c> line and exits 2.</summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return UsageError;
        }
    }

    private static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "--sim-speed":
                SimSpeed.Run(Count(args, 1, 10, "levels"));
                return 0;
            case "--series-speed":
                SeriesSpeed.Run(Count(args, 1, 3, "passes"), Count(args, 2, 2, "warm passes", min: 0), Count(args, 3, 0, "level", min: 0));
                return 0;
            case "--race-profile":
                RaceProfile.Run(Count(args, 1, 5, "pairs"), Count(args, 2, 1, "level (from 0)", min: 0));
                return 0;
            case "--race-figures":
                RaceFigures.Run(args.Length > 1 && args[1] != "each" ? Count(args, 1, 20, "races") : 20, each: args.Contains("each"));
                return 0;
            case "--playability":
                Playability.Run(Count(args, 1, 20, "seeds"), Count(args, 2, 0, "level", min: 0), Count(args, 3, 4, "threads"));
                return 0;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }

    /// <summary>The whole number at <paramref name="index"/> after the mode, or <paramref name="fallback"/> when there is none.</summary>
    private static int Count(string[] args, int index, int fallback, string what, int min = 1, int max = 1_000_000)
    {
        if (args.Length <= index)
        {
            return fallback;
        }
        if (!int.TryParse(args[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new UsageException($"{args[0]} expects {what} as a whole number from {min} to {max}; got '{args[index]}'");
        }
        return n;
    }

    private sealed class UsageException(string message) : Exception(message);
}
