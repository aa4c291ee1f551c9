using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Snowpack.Platform;

/// <summary>
/// The command line: <c>--help</c>, <c>--version</c>, the host's flags (<see cref="HostFlags"/>)
/// and the program's own (a <see cref="LaunchFlagSet"/>), parsed into <see cref="LaunchOptions"/>.
/// Contradictory combinations are refused with a message that says what to pass instead, rather
/// than silently picking one.
/// </summary>
public static class LaunchCommand
{
    /// <summary>
    /// Both bounds are inclusive and apply to width and height separately; TryParseSize enforces
    /// them and the --size error message quotes them.
    /// </summary>
    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// A fresh command tree; <paramref name="run"/> gets the options when the line is valid.
    /// <paramref name="added"/> makes the program's own flags for the tree (none when null).
    /// </summary>
    public static RootCommand Create(Func<LaunchOptions, int> run, Func<LaunchFlagSet>? added = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        return Create(new HostFlags(), added?.Invoke(), run);
    }

    private static RootCommand Create(HostFlags f, LaunchFlagSet? added, Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Snowpack: roll a snowball, build the road, beat the racers to the finish.")
        {
            f.Size, f.Fullscreen, f.Headless, f.Seed, f.DataDir, f.Ads, f.Offline, f.Verbose, f.RemoteConfig, f.Social,
            f.Screenshot, f.Frames, f.BenchFrames, f.BenchBare, f.CheckPng, f.WriteIcon,
        };
        root.Validators.Add(r => Validate(r, c => ValidateFlags(f, c)));
        added?.AddTo(root, f);
        root.SetAction(result => run(Read(f, added, result)));
        return root;
    }

    /// <summary>The exit code of a refused command line, as getopt and argparse use it.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses and runs: help and version print and return 0; a refused line prints one line on
    /// <paramref name="error"/> (standard error) and returns <see cref="UsageError"/>; otherwise
    /// <paramref name="run"/>'s exit code.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null, Func<LaunchFlagSet>? added = null)
    {
        var config = new InvocationConfiguration { EnableDefaultExceptionHandler = false };
        if (output is not null)
        {
            config.Output = output;
        }
        var parsed = Create(run, added).Parse(args);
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
        // Line breaks and tabs become single spaces and blank pieces vanish: "a", a line break, a
        // tab and "b" come out as "a b".
        var text = string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Matches the library's English wording exactly. A message worded differently takes
        // neither branch and is only tidied, so a library update can change the text shown but not
        // whether a line is refused.
        if (text.StartsWith("Unrecognized command or argument ", StringComparison.Ordinal))
        {
            text = "unknown flag or argument " + text["Unrecognized command or argument ".Length..];
        }
        else if (text.StartsWith("Required argument missing for option: ", StringComparison.Ordinal))
        {
            // Trims quotes and stops from both ends, so a rest of "'--seed'." becomes "--seed
            // needs a value".
            text = text["Required argument missing for option: ".Length..].Trim('\'', '.') + " needs a value";
        }
        // One pass can leave a pair behind: "...." becomes ".." and only the second pass makes it
        // ".". Each pass shortens the text, so the loop ends.
        while (text.Contains("..", StringComparison.Ordinal))
        {
            text = text.Replace("..", ".", StringComparison.Ordinal);
        }
        return text.TrimEnd('.', ';', ' ');
    }

    /// <summary>Parses the host's flags alone without running anything: the options, or the reasons the line was refused.</summary>
    public static (LaunchOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args) => Parse(null, args);

    /// <summary>Parses the host's flags and those <paramref name="added"/> makes, without running anything.</summary>
    public static (LaunchOptions? Options, IReadOnlyList<string> Errors) Parse(Func<LaunchFlagSet>? added, params string[] args)
    {
        var f = new HostFlags();
        var game = added?.Invoke();
        var result = Create(f, game, static _ => 0).Parse(args);
        if (result.Errors.Count > 0)
        {
            return (null, result.Errors.Select(static e => e.Message).ToArray());
        }
        return (Read(f, game, result), Array.Empty<string>());
    }

    private static LaunchOptions Read(HostFlags f, LaunchFlagSet? added, ParseResult r)
    {
        var size = r.GetValue(f.Size);
        return new LaunchOptions
        {
            Width = size?.Width ?? LaunchOptions.DefaultWidth,
            Height = size?.Height ?? LaunchOptions.DefaultHeight,
            SizeGiven = size is not null,
            Fullscreen = r.GetValue(f.Fullscreen),
            Headless = r.GetValue(f.Headless),
            Seed = r.GetValue(f.Seed),
            DataDir = r.GetValue(f.DataDir),
            Ads = r.GetValue(f.Ads) is { } ads ? AdSimulationModes.ParseMode(ads) : AdSimulationMode.Fill,
            Offline = r.GetValue(f.Offline),
            Verbose = r.GetValue(f.Verbose),
            RemoteConfig = r.GetValue(f.RemoteConfig),
            Social = r.GetValue(f.Social),
            Screenshot = r.GetValue(f.Screenshot),
            Frames = r.GetValue(f.Frames),
            BenchFrames = r.GetValue(f.BenchFrames),
            BenchBare = r.GetValue(f.BenchBare),
            CheckPng = r.GetValue(f.CheckPng),
            WriteIcon = r.GetValue(f.WriteIcon),
            Game = added?.Read(r),
        };
    }

    /// <summary>"540x960" (also "540X960" or "540×960") into a width and height.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Assigned first because the chain below can stop before either TryParse runs. The outputs
        // mean something only when the method returns true: "540x50" returns false but leaves 540
        // and 50 in them.
        width = height = 0;
        // Only the outer spaces are trimmed, and NumberStyles.None allows neither signs nor
        // spaces, so "540 x 960" and "-540x960" are refused. "1x2x3" fails on the number of parts,
        // and a number too large for int fails in TryParse.
        var parts = text.Trim().Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    internal static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseSize(text, out var w, out var h))
        {
            return (w, h);
        }
        result.AddError($"--size expects WIDTHxHEIGHT with each side between {MinWindowSide} and {MaxWindowSide} pixels, e.g. --size 540x960; got '{LogText.Quote(text)}'.");
        return null;
    }

    /// <summary>A whole number, or an error naming the flag and what it got.</summary>
    public static int? ParseWhole(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }
        result.AddError($"{name} expects a whole number; got '{LogText.Quote(text)}'.");
        return null;
    }

    /// <summary>Refuses any value but <paramref name="values"/>, listing them.</summary>
    public static void OneOf(Option option, params string[] values)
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

    /// <summary>
    /// Joins all but the last with commas: fill, nofill, flaky becomes "fill, nofill or flaky".
    /// Needs at least one value; a single one is returned alone, without the "or".
    /// </summary>
    private static string Choices(string[] values) => values.Length == 1 ? values[0] : string.Join(", ", values[..^1]) + " or " + values[^1];

    /// <summary>Refuses an empty path.</summary>
    public static void NotEmpty(Option<string?> option)
    {
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            {
                result.AddError($"{option.Name} is empty; name a path, or leave the flag out");
            }
        });
    }

    /// <summary>Refuses a count below 1.</summary>
    public static void RequirePositive(Option<int?> option)
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is { } n && n < 1)
            {
                result.AddError($"{option.Name} expects a count of at least 1; got {n}.");
            }
        });
    }

    /// <summary>Runs a check of flag combinations, unless a flag's own value was already refused.</summary>
    public static void Validate(CommandResult r, Action<CommandResult> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        try
        {
            check(r);
        }
        catch (InvalidOperationException)
        {
            // A flag's own value was refused, and that error is the one to report.
        }
    }

    private static void ValidateFlags(HostFlags f, CommandResult r)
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
        if (r.GetValue(f.BenchFrames) is not null && r.GetValue(f.Screenshot) is not null)
        {
            r.AddError("--bench-frames and --screenshot each decide when to stop; use one of them.");
        }
        if (r.GetValue(f.BenchFrames) is not null && r.GetValue(f.Frames) is not null)
        {
            r.AddError("--bench-frames already sets the frame count; drop --frames.");
        }
    }
}
