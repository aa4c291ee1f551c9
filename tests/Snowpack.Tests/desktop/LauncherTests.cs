using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Desktop;

/// <summary>The launcher entry and icon the published folder carries, beside the executable.</summary>
public sealed class LauncherTests
{
    private static string Beside(string name) => Path.Combine(Path.GetDirectoryName(GameProcess.Dll())!, name);

    [Fact]
    [Trait("Category", "Slow")]
    public void The_shipped_icon_is_the_one_the_game_draws()
    {
        using var dir = new ScratchDir();
        var drawn = dir.File("icon.png");

        var (code, output, error) = GameProcess.Run("--write-icon", drawn);

        Assert.True(code == 0, $"--write-icon exited {code}: {error}");
        Assert.Contains("icon: ", output, StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(drawn);
        // A 256 x 256 RGBA PNG: the signature, then the header's size and colour type.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        Assert.Equal(6, bytes[25]);
        // Redraw it with the flag (see the Desktop project) when the drawing changes on purpose.
        Assert.Equal(File.ReadAllBytes(Beside("snowpack.png")), bytes);
    }

    [Fact]
    public void The_launcher_entry_names_the_game_its_executable_and_its_icon()
    {
        var lines = File.ReadAllLines(Beside("snowpack.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Snowpack", keys["Name"]);
        Assert.Equal("Snowpack.Desktop", keys["Exec"]);
        Assert.Equal("snowpack", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.EndsWith(";", keys["Categories"], StringComparison.Ordinal);
        Assert.Contains("Game", keys["Categories"].Split(';'));
    }
}
