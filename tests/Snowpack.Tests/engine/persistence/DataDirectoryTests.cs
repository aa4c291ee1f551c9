/*
 * Checks how DataDirectory picks the folder for the game's data and creates it. Choose only works
 * out the path from the flag and the variables, while Resolve also makes the folder and throws
 * when it cannot. The tests pass in a lookup function for the variables, so the real environment
 * is neither read nor changed.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// An empty flag or variable counts as not set, so the choice falls through to the next source.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Choices => new()
    {
        // flag, SNOWPACK_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { "/flag", "/own", "/xdg", "/home/p", "/flag" },
        { null, "/own", "/xdg", "/home/p", "/own" },
        { "", "/own", "/xdg", "/home/p", "/own" },
        { null, null, "/xdg", "/home/p", "/xdg/snowpack" },
        { null, "", "/xdg", "/home/p", "/xdg/snowpack" },
        { null, null, null, "/home/p", "/home/p/.local/share/snowpack" },
        { null, null, "", "/home/p", "/home/p/.local/share/snowpack" },
        // A relative XDG_DATA_HOME is invalid by the XDG rules and ignored.
        { null, null, "relative/xdg", "/home/p", "/home/p/.local/share/snowpack" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_flag_wins_then_our_variable_then_xdg_then_home(string? flag, string? own, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = own,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        Assert.Equal(expected, DataDirectory.Choose(flag, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_flag_is_taken_from_the_working_directory()
    {
        Assert.Equal(Path.GetFullPath("data"), DataDirectory.Choose("data", _ => null));
    }

    [Fact]
    public void Resolve_creates_the_directory()
    {
        using var scratch = new ScratchDir();
        // This folder does not exist yet, so Resolve has to create the whole chain below the
        // scratch folder.
        var home = Path.Combine(scratch.Path, "home");

        var dir = DataDirectory.Resolve(null, name => name == "HOME" ? home : null);

        Assert.Equal(Path.Combine(home, ".local", "share", "snowpack"), dir);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Resolve_names_the_directory_it_could_not_create()
    {
        using var scratch = new ScratchDir();
        // A folder cannot be created beneath a plain file, which forces the failure.
        var blocker = scratch.File("file");
        File.WriteAllText(blocker, "");
        var wanted = Path.Combine(blocker, "data");

        var e = Assert.Throws<DataDirectoryException>(() => DataDirectory.Resolve(wanted, _ => null));

        Assert.True(e.Named);
        Assert.Contains(wanted, e.Message, StringComparison.Ordinal);
        // The message gives both the path that failed and the option that can change it.
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }
}
