using System.Globalization;
using BenchmarkDotNet.Running;

namespace Snowpack.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher, <c>--sim-speed [levels]</c> for the real-time factor of whole levels, <c>--series-speed [passes] [warm passes] [level]</c> for whole levels back to back in one warm game, <c>--race-profile [pairs] [level]</c> for a level with and without its opponents side by side, <c>--race-figures [races] [each]</c> for the bot's, a forward-only player's and the idle rivals' figures per level, or <c>--playability [seeds] [level] [threads]</c> for whether every level can be played through (forward-only, idle and the bot).</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--sim-speed")
        {
            SimSpeed.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10);
            return;
        }
        if (args.Length > 0 && args[0] == "--series-speed")
        {
            SeriesSpeed.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2,
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0);
            return;
        }
        if (args.Length > 0 && args[0] == "--race-profile")
        {
            RaceProfile.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1);
            return;
        }
        if (args.Length > 0 && args[0] == "--race-figures")
        {
            RaceFigures.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20, each: args.Contains("each"));
            return;
        }
        if (args.Length > 0 && args[0] == "--playability")
        {
            Playability.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0,
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 4);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
