using System.Diagnostics;

namespace Snowpack.Tests.Game;

/// <summary>The game itself (the desktop host's build) run as a child process, for exit codes and hard kills.</summary>
internal static class GameProcess
{
    /// <summary>The host is built beside the tests: src/Snowpack.Desktop/bin/&lt;config&gt;/&lt;tfm&gt;/.</summary>
    public static string Dll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(repo, "src", "Snowpack.Desktop", "bin", config, tfm, "Snowpack.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution (the test project builds it through its project reference)");
        return dll;
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No window may open from a test, whatever the flags say.
        start.Environment.Remove("DISPLAY");
        start.ArgumentList.Add(Dll());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    /// <summary>Runs the game to its end (bounded) and returns its exit code and output.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var child = Process.Start(StartInfo(args))!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within 120 s: {string.Join(' ', args)}");
        }
        return (child.ExitCode, output.Result, error.Result);
    }

    public static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return "dotnet";
    }
}
