using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary>A stand-in racer for tests that need a player object but not its behaviour.</summary>
internal sealed class PlaceholderRacer : Component
{
    public static ObjectTemplate Template() => new("PlaceholderRacer", engine =>
    {
        var root = new SceneObject(engine, "PlaceholderRacer") { tag = PreConsts.TAG_CHARACTER };
        root.AddComponent<PlaceholderRacer>();
        var body = new SceneObject(engine, "Body", root.transform);
        body.AddComponent<SkinnedMesh>().sharedMesh = "racer";
        return root;
    });
}

/// <summary>
/// The whole game, headless, in a scratch data directory, with analytics recorded in memory.
/// Start it, then step it; every check reads what the player or a file would see.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly ScratchDir _dir;

    private TestGame(ScratchDir dir, HeadlessGame game)
    {
        _dir = dir;
        Game = game;
        Analytics = new RecordingAnalytics();
        game.Engine.Services.Set<IAnalytics>(Analytics);
    }

    public HeadlessGame Game { get; }

    public Engine Engine => Game.Engine;

    public RecordingAnalytics Analytics { get; }

    public string DataDir => _dir.Path;

    public MangaControler Screens => MangaControler.ins!;

    public GameController Controller => GameController.ins!;

    /// <summary>The player's stored values, as this game's components read them.</summary>
    public Prefs Prefs => Prefs.Of(Engine);

    /// <summary>
    /// Starts at the loading screen. <paramref name="stored"/> writes the store before launch, as
    /// an earlier session would have; <paramref name="content"/> replaces the shipped content;
    /// <paramref name="files"/> writes raw files into the data directory (damaged ones, say).
    /// </summary>
    public static TestGame Start(Action<KeyValueStore>? stored = null, GameContent? content = null, float frameSeconds = 1f / 60f, string ads = "nofill", bool debugLevelLoader = false,
        Action<string>? files = null, int seed = 7)
    {
        var dir = new ScratchDir();
        files?.Invoke(dir.Path);
        if (stored is not null)
        {
            var before = new KeyValueStore(dir.File(KeyValueStore.FileName), new Log());
            stored(before);
            before.Flush();
        }
        var game = HeadlessGame.Start(dir.Path, seed: seed, adsMode: ads, content: content, frameSeconds: frameSeconds, debugLevelLoader: debugLevelLoader);
        return new TestGame(dir, game);
    }

    /// <summary>Starts and runs until the game scene has built its level and the home screen has started.</summary>
    public static TestGame AtHome(Action<KeyValueStore>? stored = null, GameContent? content = null, string ads = "nofill", bool debugLevelLoader = false,
        Action<string>? files = null)
    {
        var game = Start(stored, content, ads: ads, debugLevelLoader: debugLevelLoader, files: files);
        game.UntilHome();
        return game;
    }

    public void UntilHome()
    {
        var ok = Game.RunUntil(() => Engine.ActiveScene == GameScenes.Game && GameController.ins is { levelManager: not null } && Engine.Time.frameCount > 0, 600);
        Assert.True(ok, "the game scene did not open and build its level");
        // One more frame so every Start of the scene has run.
        Game.Frame();
    }

    public void Frame() => Game.Frame();

    public void Frames(int n) => Game.Frames(n);

    public void RunFor(float seconds) => Game.RunFor(seconds);

    /// <summary>A tap: the pointer goes down at <paramref name="p"/> in one frame and up in the next.</summary>
    public void Tap(Vector2 p)
    {
        Engine.Input.SetPointer(p, true);
        Game.Frame();
        Engine.Input.SetPointer(p, false);
        Game.Frame();
    }

    /// <summary>Taps the centre of a widget.</summary>
    public void Tap(SceneObject widget)
    {
        var rt = widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{widget.name}' is not a widget.");
        Tap(rt.GetRect().Center);
    }

    public void PressKey(Key key)
    {
        Engine.Input.TapKey(key);
        Game.Frame();
    }

    /// <summary>The level events logged so far (start, play, win, lose), oldest first.</summary>
    public IEnumerable<string> Events => Analytics.Names.Where(n => n.Contains("_LEVEL_", StringComparison.Ordinal));

    /// <summary>Roots of the scene that carry <typeparamref name="T"/> on themselves, alive now.</summary>
    public int RootsWith<T>() where T : class => Engine.Roots.Count(r => !r.IsDestroyed && r.GetComponent<T>() is not null);

    /// <summary>The store as a fresh launch would read it from disk, once the game's writes so far are down.</summary>
    public KeyValueStore StoreOnDisk()
    {
        Prefs.Store.WaitForWrites();
        return new(Path.Combine(DataDir, KeyValueStore.FileName), new Log());
    }

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }

    /// <summary>Content made in code: <paramref name="templates"/> one-plane levels, six skins and the stand-in racer.</summary>
    public static GameContent FixtureContent(int templates)
    {
        var maps = Enumerable.Range(0, templates).Select(i =>
        {
            var data = new LevelData
            {
                name = $"T{i}",
                planes = [new PlaneData { width = 16f, length = 24f }],
                finish = new FinishData { z = 16f, runOut = 4f },
            };
            return new Map(data.name, LevelBuilder.Build(new LevelFile($"fixture-{i}.json", $"fixture-{i}.json", data)));
        }).ToArray();
        var skins = Enumerable.Range(0, 6).Select(i => new Skin { name = $"S{i}", avt = $"avatar{i}", mesh = "racer", material = $"skin{i}" }).ToArray();
        return new GameContent(maps, skins, PlaceholderRacer.Template());
    }
}
