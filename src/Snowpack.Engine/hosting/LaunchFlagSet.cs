using System.CommandLine;

namespace Snowpack.Platform;

/// <summary>
/// The flags a program adds to the host's: it puts its options on the command tree and reads
/// their values into the object kept in <see cref="LaunchOptions.Game"/>. A fresh set is made for
/// every tree, because an option belongs to one tree only.
/// </summary>
public abstract class LaunchFlagSet
{
    /// <summary>Adds the options and their checks to <paramref name="root"/>; <paramref name="host"/> holds the host's flags, for checks that combine both.</summary>
    public abstract void AddTo(RootCommand root, HostFlags host);

    /// <summary>The program's options from a line that passed every check.</summary>
    public abstract object Read(ParseResult result);
}
