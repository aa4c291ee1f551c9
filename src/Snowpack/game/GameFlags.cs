/*
 * Adds the bot, replay, level-check and watch flags to the host's command line and turns what was
 * typed into one GameOptions. Run and Parse give LaunchCommand a factory for this class. AddTo
 * registers the option objects and their checks, and Read later looks values up by those same
 * objects, so both must be called on one instance. Limits on a single flag sit on its option,
 * while rules between flags sit in Combinations, which AddTo hangs on the root command. Read
 * checks nothing itself and relies on those validators having passed.
 */
using System.CommandLine;

namespace Snowpack;

/// <summary>
/// The game's own flags, added to the host's: the bot and its series, reports, soaks and the
/// start level. To add one: declare its option here, list it in <see cref="AddTo"/> (with its
/// checks), read it in <see cref="Read"/> into a property of <see cref="GameOptions"/>, and give
/// it a row in the command-line tests.
/// </summary>
public sealed class GameFlags : LaunchFlagSet
{
    /// <summary>
    /// The value is optional, so a bare --autoplay is valid and its value is null, just as when the
    /// flag is absent. Code that asks whether the bot is on must therefore test GetResult, not
    /// GetValue.
    /// </summary>
    public readonly Option<string?> Autoplay = new("--autoplay")
    {
        Description = "A bot drives the player; 'forward' only holds the joystick straight ahead, 'idle' stands still so an opponent wins",
        HelpName = "forward|idle",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public readonly Option<int?> Races = new("--races") { Description = "With --autoplay: races to run before quitting", HelpName = "N", CustomParser = r => LaunchCommand.ParseWhole(r, "--races") };

    public readonly Option<string?> Report = new("--report") { Description = "With --autoplay: write one JSON object per race (what happened, for tuning) to FILE", HelpName = "FILE" };

    public readonly Option<int?> SoakEvery = new("--soak-every")
    {
        Description = "With --autoplay: every N races print wall time, live objects and heap; at the end say whether they stayed flat (exit 3 if they grew)",
        HelpName = "N",
        CustomParser = r => LaunchCommand.ParseWhole(r, "--soak-every"),
    };

    /// <summary>
    /// Counts from 1, while the store counts from 0: Bootstrap.Build turns --level 5 into a stored
    /// 4.
    /// </summary>
    public readonly Option<int?> Level = new("--level")
    {
        Description = "Store level N (from 1) as the one to play before the game starts, as if the levels before it were won (a benchmark or screenshot of that level)",
        HelpName = "N",
        CustomParser = r => LaunchCommand.ParseWhole(r, "--level"),
    };

    public readonly Option<bool> SimSpeed = new("--sim-speed") { Description = "With --headless --autoplay: print the start-up and play time of the run and how many times faster than real time it went" };

    public readonly Option<string?> Replay = new("--replay") { Description = "Play back a recorded race (a .snowreplay file from the data folder's replays/); headless, print its result line", HelpName = "FILE" };

    public readonly Option<string?> CheckLevel = new("--check-level") { Description = "Build one level file alone and race the bot, the forward-only and the idle player on it over --seeds seeds; print a table (exit 2 if it does not read, 3 if the bot cannot win on most seeds)", HelpName = "FILE" };

    /// <summary>
    /// Nullable with no default here, so Combinations can tell a typed --seeds from an absent one;
    /// Read fills in the default afterwards.
    /// </summary>
    public readonly Option<int?> Seeds = new("--seeds") { Description = $"With --check-level: seeds each player races (default {LevelCheck.DefaultSeeds})", HelpName = "N", CustomParser = r => LaunchCommand.ParseWhole(r, "--seeds") };

    public readonly Option<bool> Watch = new("--watch") { Description = "Reload a content file when it changes and rebuild the level; a file that does not read keeps the old level and shows why on screen" };

    /// <summary>Parses and runs the game's command line: the host's flags and these (see <see cref="LaunchCommand.Run"/>).</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null) =>
        LaunchCommand.Run(args, run, output, error, static () => new GameFlags());

    /// <summary>Parses the game's command line without running anything (see <see cref="LaunchCommand.Parse(Func{LaunchFlagSet}?, string[])"/>).</summary>
    public static (LaunchOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args) =>
        LaunchCommand.Parse(static () => new GameFlags(), args);

    public override void AddTo(RootCommand root, HostFlags host)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(host);
        // The cast gives the list an element type, since the options differ in their value types.
        // An option left out of it is not registered, so the parser would not know its flag.
        foreach (var option in (Option[])[Autoplay, Races, Report, SoakEvery, Level, SimSpeed, Replay, CheckLevel, Seeds, Watch])
        {
            root.Options.Add(option);
        }
        // Read compares against these same two words. A mode added only here would parse, yet run
        // as the plain bot with both mode properties false.
        LaunchCommand.OneOf(Autoplay, "forward", "idle");
        LaunchCommand.NotEmpty(Report);
        LaunchCommand.NotEmpty(Replay);
        LaunchCommand.NotEmpty(CheckLevel);
        LaunchCommand.RequirePositive(Seeds);
        // Only the upper bound is tested here, as RequirePositive covers the lower one. A null
        // value does not match the pattern and passes.
        Seeds.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is > LevelCheck.MaxSeeds)
            {
                result.AddError($"--seeds expects a count from 1 to {LevelCheck.MaxSeeds}.");
            }
        });
        LaunchCommand.RequirePositive(Races);
        LaunchCommand.RequirePositive(SoakEvery);
        LaunchCommand.RequirePositive(Level);
        // The limit itself is accepted: 1000000 passes and 1000001 is refused.
        Level.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is > GameOptions.MaxStartLevel)
            {
                result.AddError($"--level expects a level from 1 to {GameOptions.MaxStartLevel}.");
            }
        });
        // Set on the root because these rules weigh several flags together, and some need the
        // host's --headless as well.
        root.Validators.Add(r => LaunchCommand.Validate(r, c => Combinations(host, c)));
    }

    /// <summary>
    /// The result is typed as object, and GameOptions.Of casts the launch's Game back with "as".
    /// Returning another type would not fail there; it would quietly yield GameOptions.None.
    /// </summary>
    public override object Read(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // For example, "--autoplay idle" gives Autoplay and AutoplayIdle true and AutoplayForward
        // false. Absent numbers stay null, which for Races means running on without end; only
        // Seeds gets a default.
        return new GameOptions
        {
            Autoplay = result.GetResult(Autoplay) is not null,
            AutoplayForward = result.GetValue(Autoplay) == "forward",
            AutoplayIdle = result.GetValue(Autoplay) == "idle",
            Races = result.GetValue(Races),
            Report = result.GetValue(Report),
            SoakEvery = result.GetValue(SoakEvery),
            Level = result.GetValue(Level),
            SimSpeed = result.GetValue(SimSpeed),
            Replay = result.GetValue(Replay),
            CheckLevel = result.GetValue(CheckLevel),
            Seeds = result.GetValue(Seeds) ?? LevelCheck.DefaultSeeds,
            Watch = result.GetValue(Watch),
        };
    }

    /// <summary>
    /// The checks are independent rather than else-branches, so one command line can collect
    /// several errors: --report and --races without --autoplay give two.
    /// </summary>
    private void Combinations(HostFlags host, System.CommandLine.Parsing.CommandResult r)
    {
        var autoplay = r.GetResult(Autoplay) is not null;
        if (r.GetValue(Report) is not null && !autoplay)
        {
            r.AddError("--report describes the bot's races; add --autoplay (and --races N).");
        }
        if (r.GetValue(SoakEvery) is not null && !autoplay)
        {
            r.AddError("--soak-every samples the bot's races; add --autoplay (and --races N).");
        }
        if (r.GetValue(Races) is not null && !autoplay)
        {
            r.AddError("--races counts the bot's races; add --autoplay.");
        }
        // --races, --report, --soak-every and --sim-speed need no mention, because each requires
        // --autoplay, which is refused here.
        if (r.GetValue(Replay) is not null && (autoplay || r.GetValue(Level) is not null))
        {
            r.AddError("--replay plays the recorded race's own input on its own level; drop --autoplay and --level.");
        }
        // Looks at the raw option, since after Read the default would be indistinguishable from a
        // typed count.
        if (r.GetValue(Seeds) is not null && r.GetValue(CheckLevel) is null)
        {
            r.AddError("--seeds counts the races of a level check; add --check-level FILE.");
        }
        if (r.GetValue(CheckLevel) is not null && (autoplay || r.GetValue(Replay) is not null || r.GetValue(Watch)))
        {
            r.AddError("--check-level races its own players headless; drop --autoplay, --replay and --watch.");
        }
        // --watch with --check-level is already refused above, so it is not repeated here. --watch
        // with --autoplay is allowed.
        if (r.GetValue(Watch) && (r.GetValue(host.Headless) || r.GetValue(Replay) is not null))
        {
            r.AddError("--watch rebuilds the level in the window as its files change; drop --headless and --replay.");
        }
        // Both flags are required, so --sim-speed with only one of them still gets this message.
        if (r.GetValue(SimSpeed) && (!r.GetValue(host.Headless) || !autoplay))
        {
            r.AddError("--sim-speed times the bot's races without a window; add --headless --autoplay (and --races N).");
        }
    }
}
