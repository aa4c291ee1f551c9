using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Snowpack.Platform;

/// <summary>
/// The command line: <c>--help</c>, <c>--version</c> and the launch flags, parsed into
/// <see cref="LaunchOptions"/>. Contradictory combinations are refused with a message that
/// says what to pass instead, rather than silently picking one.
/// </summary>
public static class LaunchCommand
{
    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 16384;

    /// <summary>One set of flags per command tree: options hold their parents, so trees never share them.</summary>
    private sealed class Flags
    {
        public readonly Option<(int Width, int Height)?> Size = new("--size")
        {
            Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };

        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)" };

        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, audio device or renderer" };

        public readonly Option<int?> Seed = new("--seed")
        {
            Description = "Seed of the random source; the same seed and input give the same race",
            HelpName = "S",
            CustomParser = r => ParseWhole(r, "--seed"),
        };

        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for the saved progress and logs", HelpName = "DIR" };

        public readonly Option<string> Ads = new("--ads")
        {
            Description = "Simulated ad network: fill, nofill or flaky",
            HelpName = "fill|nofill|flaky",
            DefaultValueFactory = _ => "fill",
        };

        public readonly Option<bool> Offline = new("--offline") { Description = "Behave as if there were no network" };
        public readonly Option<bool> Verbose = new("--verbose") { Description = "Mirror the whole debug log on standard error (else only warnings and errors)" };

        public readonly Option<string?> RemoteConfig = new("--remote-config")
        {
            Description = "Simulated remote configuration: normal, throttled, failed, cancelled or pending",
            HelpName = "MODE",
        };

        public readonly Option<string?> Social = new("--social") { Description = "Simulated social SDK: ok, signin (shows its sign-in screen) or fail", HelpName = "MODE" };

        public readonly Option<string?> Autoplay = new("--autoplay")
        {
            Description = "A bot drives the player; 'forward' only holds the joystick straight ahead, 'idle' stands still so an opponent wins",
            HelpName = "forward|idle",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public readonly Option<int?> Races = new("--races") { Description = "With --autoplay: races to run before quitting", HelpName = "N", CustomParser = r => ParseWhole(r, "--races") };

        public readonly Option<string?> Report = new("--report") { Description = "With --autoplay: write one JSON object per race (what happened, for tuning) to FILE", HelpName = "FILE" };

        public readonly Option<int?> SoakEvery = new("--soak-every")
        {
            Description = "With --autoplay: every N races print wall time, live objects and heap; at the end say whether they stayed flat (exit 3 if they grew)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--soak-every"),
        };

        public readonly Option<int?> Level = new("--level")
        {
            Description = "Store level N (from 1) as the one to play before the game starts, as if the levels before it were won (a benchmark or screenshot of that level)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--level"),
        };

        public readonly Option<string?> Screenshot = new("--screenshot") { Description = $"Save the picture as PNG after --frames frames (default {LaunchOptions.DefaultScreenshotFrames}), then exit", HelpName = "FILE" };

        public readonly Option<int?> Frames = new("--frames") { Description = "Run this many frames, then exit", HelpName = "N", CustomParser = r => ParseWhole(r, "--frames") };

        public readonly Option<int?> BenchFrames = new("--bench-frames") { Description = "Count this many warm frames of the home screen (with --autoplay, the race), ads off; print p50/p99 CPU and wall ms per frame and draw calls", HelpName = "N", CustomParser = r => ParseWhole(r, "--bench-frames") };

        public readonly Option<bool> BenchBare = new("--bench-bare") { Description = "With --bench-frames: replay one recorded frame in a bare raylib loop and print the ratios" };

        public readonly Option<bool> SimSpeed = new("--sim-speed") { Description = "With --headless --autoplay: print the start-up and play time of the run and how many times faster than real time it went" };

        public readonly Option<string?> CheckPng = new("--check-png") { Description = "Check that a PNG holds a real picture (not blank), then exit", HelpName = "FILE" };

        public Flags()
        {
            OneOf(Ads, "fill", "nofill", "flaky");
            OneOf(RemoteConfig, "normal", "throttled", "failed", "cancelled", "pending");
            OneOf(Social, "ok", "signin", "fail");
            OneOf(Autoplay, "forward", "idle");
            NotEmpty(DataDir);
            NotEmpty(Screenshot);
            NotEmpty(CheckPng);
            NotEmpty(Report);
            RequirePositive(Races);
            RequirePositive(Frames);
            RequirePositive(SoakEvery);
            RequirePositive(BenchFrames);
            RequirePositive(Level);
            Level.Validators.Add(result =>
            {
                if (result.GetValueOrDefault<int?>() is > LaunchOptions.MaxStartLevel)
                {
                    result.AddError($"--level expects a level from 1 to {LaunchOptions.MaxStartLevel}.");
                }
            });
        }
    }

    /// <summary>A fresh command tree; <paramref name="run"/> gets the options when the line is valid.</summary>
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return Create(new Flags(), run);
    }

    private static RootCommand Create(Flags f, Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Snowpack: roll a snowball, build the road, beat the racers to the finish.")
        {
            f.Size, f.Fullscreen, f.Headless, f.Seed, f.DataDir, f.Ads, f.Offline, f.Verbose, f.RemoteConfig, f.Social, f.Autoplay, f.Races, f.Report, f.SoakEvery,
            f.Level, f.Screenshot, f.Frames, f.BenchFrames, f.BenchBare, f.SimSpeed, f.CheckPng,
        };
        root.Validators.Add(r => ValidateCombination(f, r));
        root.SetAction(result => run(Read(f, result)));
        return root;
    }

    /// <summary>The exit code of a refused command line, as getopt and argparse use it.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses and runs: help and version print and return 0; a refused line prints one line on
    /// <paramref name="error"/> (standard error) and returns <see cref="UsageError"/>; otherwise
    /// <paramref name="run"/>'s exit code.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var config = new InvocationConfiguration { EnableDefaultExceptionHandler = false };
        if (output is not null)
        {
            config.Output = output;
        }
        var parsed = Create(run).Parse(args);
        if (parsed.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine(ErrorLine(parsed.Errors.Select(static e => e.Message).ToArray()));
            return UsageError;
        }
        return parsed.Invoke(config);
    }

    /// <summary>The one line a refused command line prints: the first reason, and how many more there are.</summary>
    public static string ErrorLine(IReadOnlyList<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // The parser's own messages quote the token too; the line stays short whatever was typed.
        var first = errors.Count > 0 ? LogText.Quote(OneLine(errors[0]), 4 * LogText.QuoteLimit) : "the command line was refused";
        var more = errors.Count > 1 ? $" ({errors.Count - 1} more)" : "";
        return $"error: {first}{more}; --help lists the flags";
    }

    /// <summary>A parser message as one line without its closing stop: the line adds its own punctuation.</summary>
    public static string OneLine(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var text = string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (text.StartsWith("Unrecognized command or argument ", StringComparison.Ordinal))
        {
            text = "unknown flag or argument " + text["Unrecognized command or argument ".Length..];
        }
        else if (text.StartsWith("Required argument missing for option: ", StringComparison.Ordinal))
        {
            text = text["Required argument missing for option: ".Length..].Trim('\'', '.') + " needs a value";
        }
        while (text.Contains("..", StringComparison.Ordinal))
        {
            text = text.Replace("..", ".", StringComparison.Ordinal);
        }
        return text.TrimEnd('.', ';', ' ');
    }

    /// <summary>Parses without running anything: the options, or the reasons the line was refused.</summary>
    public static (LaunchOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args)
    {
        var f = new Flags();
        var result = Create(f, static _ => 0).Parse(args);
        if (result.Errors.Count > 0)
        {
            return (null, result.Errors.Select(static e => e.Message).ToArray());
        }
        return (Read(f, result), Array.Empty<string>());
    }

    private static LaunchOptions Read(Flags f, ParseResult r)
    {
        var size = r.GetValue(f.Size);
        return new LaunchOptions
        {
            Width = size?.Width ?? LaunchOptions.DefaultWidth,
            Height = size?.Height ?? LaunchOptions.DefaultHeight,
            Fullscreen = r.GetValue(f.Fullscreen),
            Headless = r.GetValue(f.Headless),
            Seed = r.GetValue(f.Seed),
            DataDir = r.GetValue(f.DataDir),
            Ads = r.GetValue(f.Ads) is { } ads ? AdSimulationSettings.ParseMode(ads) : AdSimulationMode.Fill,
            Offline = r.GetValue(f.Offline),
            Verbose = r.GetValue(f.Verbose),
            RemoteConfig = r.GetValue(f.RemoteConfig),
            Social = r.GetValue(f.Social),
            Autoplay = r.GetResult(f.Autoplay) is not null,
            AutoplayForward = r.GetValue(f.Autoplay) == "forward",
            AutoplayIdle = r.GetValue(f.Autoplay) == "idle",
            Races = r.GetValue(f.Races),
            Report = r.GetValue(f.Report),
            SoakEvery = r.GetValue(f.SoakEvery),
            Level = r.GetValue(f.Level),
            Screenshot = r.GetValue(f.Screenshot),
            Frames = r.GetValue(f.Frames),
            BenchFrames = r.GetValue(f.BenchFrames),
            BenchBare = r.GetValue(f.BenchBare),
            SimSpeed = r.GetValue(f.SimSpeed),
            CheckPng = r.GetValue(f.CheckPng),
        };
    }

    /// <summary>"540x960" (also "540X960" or "540×960") into a width and height.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseSize(text, out var w, out var h))
        {
            return (w, h);
        }
        result.AddError($"--size expects WIDTHxHEIGHT with each side between {MinWindowSide} and {MaxWindowSide} pixels, e.g. --size 540x960; got '{LogText.Quote(text)}'.");
        return null;
    }

    private static int? ParseWhole(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }
        result.AddError($"{name} expects a whole number; got '{LogText.Quote(text)}'.");
        return null;
    }

    private static void OneOf(Option option, params string[] values)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && !values.Contains(result.Tokens[0].Value, StringComparer.Ordinal))
            {
                result.AddError($"{option.Name} expects {Choices(values)}; got '{LogText.Quote(result.Tokens[0].Value)}'.");
            }
        });
        option.CompletionSources.Add(values);
    }

    private static string Choices(string[] values) => values.Length == 1 ? values[0] : string.Join(", ", values[..^1]) + " or " + values[^1];

    private static void NotEmpty(Option<string?> option)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            {
                result.AddError($"{option.Name} is empty; name a path, or leave the flag out");
            }
        });
    }

    private static void RequirePositive(Option<int?> option)
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is { } n && n < 1)
            {
                result.AddError($"{option.Name} expects a count of at least 1; got {n}.");
            }
        });
    }

    private static void ValidateCombination(Flags f, CommandResult r)
    {
        try
        {
            ValidateFlags(f, r);
        }
        catch (InvalidOperationException)
        {
            // A flag's own value was refused, and that error is the one to report.
        }
    }

    private static void ValidateFlags(Flags f, CommandResult r)
    {
        var headless = r.GetValue(f.Headless);
        if (headless && r.GetValue(f.Screenshot) is not null)
        {
            r.AddError("--screenshot needs a window to draw; drop --headless.");
        }
        if (headless && r.GetValue(f.Fullscreen))
        {
            r.AddError("--fullscreen needs a window; drop --headless.");
        }
        if (r.GetValue(f.BenchBare) && r.GetValue(f.BenchFrames) is null)
        {
            r.AddError("--bench-bare compares against a benchmark run; add --bench-frames N.");
        }
        if (r.GetValue(f.BenchBare) && headless)
        {
            r.AddError("--bench-bare draws with raylib; drop --headless.");
        }
        if (r.GetValue(f.Report) is not null && r.GetResult(f.Autoplay) is null)
        {
            r.AddError("--report describes the bot's races; add --autoplay (and --races N).");
        }
        if (r.GetValue(f.SoakEvery) is not null && r.GetResult(f.Autoplay) is null)
        {
            r.AddError("--soak-every samples the bot's races; add --autoplay (and --races N).");
        }
        if (r.GetValue(f.Races) is not null && r.GetResult(f.Autoplay) is null)
        {
            r.AddError("--races counts the bot's races; add --autoplay.");
        }
        if (r.GetValue(f.BenchFrames) is not null && r.GetValue(f.Screenshot) is not null)
        {
            r.AddError("--bench-frames and --screenshot each decide when to stop; use one of them.");
        }
        if (r.GetValue(f.BenchFrames) is not null && r.GetValue(f.Frames) is not null)
        {
            r.AddError("--bench-frames already sets the frame count; drop --frames.");
        }
        if (r.GetValue(f.SimSpeed) && (!headless || r.GetResult(f.Autoplay) is null))
        {
            r.AddError("--sim-speed times the bot's races without a window; add --headless --autoplay (and --races N).");
        }
    }
}
