using Snowpack.Platform;

namespace Snowpack.Bench;

/// <summary>
/// A fresh game at one stored level with the bot at the joystick, tapped into its race: what
/// the figure benches (playability, race figures) each start from before they watch the race.
/// </summary>
internal sealed class BenchRace : IDisposable
{
    public required HeadlessGame Game { get; init; }
    public required AutoplayBot Bot { get; init; }

    /// <summary>Game time at the tap that started the race.</summary>
    public required double Start { get; init; }

    /// <summary>
    /// Stores <paramref name="level"/> (0-based) in <paramref name="data"/>, starts the game with
    /// <paramref name="seed"/>, lets <paramref name="prepare"/> set the engine up before the bot
    /// joins, and taps PLAY once the home screen shows.
    /// </summary>
    public static BenchRace Begin(string data, int level, int seed, bool idle, bool forward, Action<Engine>? prepare = null)
    {
        Directory.CreateDirectory(data);
        var before = new KeyValueStore(Path.Combine(data, KeyValueStore.FileName), new Log());
        before.SetInt(PreConsts.LEVEL_L, level);
        before.Flush();
        var game = HeadlessGame.Start(data, seed: seed, adsMode: "nofill");
        prepare?.Invoke(game.Engine);
        var botObj = game.Engine.CreateObject("Bot");
        botObj.PersistAcrossScenes = true;
        var bot = botObj.AddComponent<AutoplayBot>();
        bot.idle = idle;
        bot.forwardOnly = forward;
        if (!game.RunUntil(() => game.Engine.ActiveScene == GameScenes.Game && GameController.ins is { levelManager: not null } && MangaControler.ins is { PaneHome.activeInHierarchy: true }, 60 * 30))
        {
            game.Dispose();
            throw new InvalidOperationException("the game scene did not open");
        }
        game.Frames(2);
        GameController.ins!.PlayGame();
        return new BenchRace { Game = game, Bot = bot, Start = game.Engine.Time.timeAsDouble };
    }

    public void Dispose() => Game.Dispose();
}
