using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Game;

/// <summary>
/// What the scene fixtures share: a fresh engine with a recording audio backend and a store of
/// its own, none of an earlier test's static instances, the sound manager, a joystick the test
/// steers through its override and a real level from the level builder, ticked by the headless
/// host at 60 frames a second. Each fixture adds its racers in between, in its own order.
/// </summary>
internal abstract class LevelScene
{
    protected LevelScene(int seed)
    {
        ResetStatics();
        Audio = new RecordingAudioBackend();
        Engine = new Engine(seed, audio: Audio);
        Prefs.Bind(Engine, new KeyValueStore(null, Engine.Log));
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }

    public RecordingAudioBackend Audio { get; }

    public HeadlessHost Host { get; }

    public SoundManager Sound { get; private set; } = null!;

    public FloatingJoystick Joystick { get; private set; } = null!;

    public LevelManager Level { get; private set; } = null!;

    /// <summary>Statics left by an earlier test's scene must not leak into this one.</summary>
    public static void ResetStatics()
    {
        GameManager.ins = null!;
        GameController.ins = null!;
        MangaControler.ins = null!;
        LevelManager.instance = null!;
        PlayerControler.ins = null;
        SnowBall.instance = null;
        SoundManager.instance = null;
        ManagerAds.ins = null;
        EventAniMoney.instance = null;
    }

    protected void AddSound() => Sound = SoundManager.CreateObject(Engine);

    protected void AddJoystick()
    {
        Joystick = Engine.CreateObject("Joystick").AddComponent<FloatingJoystick>();
        Joystick.Override = Vector2.Zero;
    }

    /// <summary>Builds <paramref name="data"/> as the level file <paramref name="file"/> and places it at the origin.</summary>
    protected void AddLevel(string file, LevelData data)
    {
        var levelObj = Engine.Instantiate(LevelBuilder.Build(new LevelFile(file, "content/levels/" + file, data)), Vector3.Zero);
        Level = levelObj.GetComponent<LevelManager>()!;
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds * 60f));
}
