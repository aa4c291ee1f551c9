/*
 * Declares each host option as a field and, in the constructor, attaches the checks that concern
 * one flag's value alone. LaunchCommand.Create puts the fields on the root command, and
 * LaunchCommand.Read later looks values up by these same instances to fill LaunchOptions. A new
 * flag therefore has to be added in both places, or it is not recognised or its value is lost.
 * Rules that combine flags are in LaunchCommand.ValidateFlags.
 */
using System.CommandLine;

namespace Snowpack.Platform;

/// <summary>
/// The flags every host reads: the window, the seed, the data folder, the simulated services and
/// the screenshot and benchmark tools. One set per command tree: options hold their parents, so
/// trees never share them.
/// </summary>
public sealed class HostFlags
{
    /// <summary>
    /// Nullable so that Read can tell an absent flag from a given one: null yields the default size
    /// and leaves SizeGiven false. ParseSize refuses a side outside 90 to 16384, so 540x80 is an
    /// error.
    /// </summary>
    public readonly Option<(int Width, int Height)?> Size = new("--size")
    {
        Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960)",
        HelpName = "WxH",
        CustomParser = LaunchCommand.ParseSize,
    };

    public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)" };

    public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, audio device or renderer" };

    /// <summary>
    /// A leading sign is accepted and no range check is attached, so -5 is a valid seed while 1.5
    /// is refused.
    /// </summary>
    public readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the random source; the same seed and input give the same race",
        HelpName = "S",
        CustomParser = r => LaunchCommand.ParseWhole(r, "--seed"),
    };

    public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for the saved progress and logs", HelpName = "DIR" };

    /// <summary>
    /// The default comes from the factory, not from a token, so the OneOf check does not test it;
    /// keep it among the allowed values.
    /// </summary>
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

    public readonly Option<string?> Screenshot = new("--screenshot") { Description = $"Save the picture as PNG after --frames frames (default {LaunchOptions.DefaultScreenshotFrames}), then exit", HelpName = "FILE" };

    public readonly Option<int?> Frames = new("--frames") { Description = "Run this many frames, then exit", HelpName = "N", CustomParser = r => LaunchCommand.ParseWhole(r, "--frames") };

    /// <summary>
    /// Takes precedence in LaunchOptions.FrameLimit; ValidateFlags refuses it beside --frames or
    /// --screenshot.
    /// </summary>
    public readonly Option<int?> BenchFrames = new("--bench-frames") { Description = "Count this many warm frames of the home screen (with --autoplay, the race), ads off; print p50/p99 CPU and wall ms per frame and draw calls", HelpName = "N", CustomParser = r => LaunchCommand.ParseWhole(r, "--bench-frames") };

    public readonly Option<bool> BenchBare = new("--bench-bare") { Description = "With --bench-frames: replay one recorded frame in a bare raylib loop and print the ratios" };

    public readonly Option<string?> CheckPng = new("--check-png") { Description = "Check that a PNG holds a real picture (not blank), then exit", HelpName = "FILE" };

    public readonly Option<string?> WriteIcon = new("--write-icon") { Description = "Draw the game's icon into a PNG (256 pixels square), then exit", HelpName = "FILE" };

    public HostFlags()
    {
        // The match is case-sensitive: "Fill" is refused.
        LaunchCommand.OneOf(Ads, "fill", "nofill", "flaky");
        // An absent flag has no token and passes, leaving null for LaunchOptions.
        LaunchCommand.OneOf(RemoteConfig, "normal", "throttled", "failed", "cancelled", "pending");
        LaunchCommand.OneOf(Social, "ok", "signin", "fail");
        LaunchCommand.NotEmpty(DataDir);
        LaunchCommand.NotEmpty(Screenshot);
        LaunchCommand.NotEmpty(CheckPng);
        LaunchCommand.NotEmpty(WriteIcon);
        // ParseWhole lets 0 and -3 through, so this check is what refuses them; an absent count
        // stays null and passes.
        LaunchCommand.RequirePositive(Frames);
        LaunchCommand.RequirePositive(BenchFrames);
    }
}
