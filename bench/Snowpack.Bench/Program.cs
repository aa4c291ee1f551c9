using System.Globalization;
using BenchmarkDotNet.Running;

namespace Snowpack.Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher, or <c>--sim-speed [levels]</c> for the real-time factor of whole levels.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--sim-speed")
        {
            SimSpeed.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
