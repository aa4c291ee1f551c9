namespace Snowpack;

/// <summary>The two scenes: 0 the loading screen, 1 the game.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;

    /// <summary>Environment switch for the debug level loader (key A), which otherwise stays off: A also steers left.</summary>
    public const string DebugLoaderVariable = "SNOWPACK_DEBUG_LOADER";

    public static void Register(Engine engine, GameContent content, bool debugLevelLoader = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        engine.RegisterScene(Loading, e => BuildLoading(e));
        engine.RegisterScene(Game, e => BuildGame(e, content, debugLevelLoader));
    }

    /// <summary>
    /// The loading screen: a title and a bar that fills over 3 s, then the game scene. The sound
    /// and ads managers are made here, once, and survive every later scene load.
    /// </summary>
    public static LoadingManager BuildLoading(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SoundManager.instance is not { IsDestroyed: false } sound || sound.Engine != engine)
        {
            SoundManager.CreateObject(engine).gameObject.PersistAcrossScenes = true;
        }
        if (ManagerAds.ins is not { IsDestroyed: false } ads || ads.Engine != engine)
        {
            ManagerAds.CreateObject(engine);
        }
        ServiceObjects.Create(engine);

        var canvasObj = new SceneObject(engine, "LoadingCanvas");
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.transform;
        var background = ScreenLayout.Stretch(engine, root, "Background");
        background.AddComponent<Image>().color = ScreenLayout.Sky;
        var title = ScreenLayout.Label(engine, root, "Title", "SNOWPACK", 170f, ScreenLayout.White, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1000f, 240f));
        title.outline = ScreenLayout.Outline;
        var subtitle = ScreenLayout.Label(engine, root, "Subtitle", "roll it, grow it, race it", 56f, ScreenLayout.White, new Vector2(0.5f, 0.4f), new Vector2(0f, 170f), new Vector2(1000f, 90f));
        subtitle.outline = ScreenLayout.Outline;

        var track = ScreenLayout.Box(engine, root, "BarTrack", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(760f, 70f), ScreenLayout.Navy);
        var fill = ScreenLayout.Image(engine, track.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 50f), ScreenLayout.Gold, null);
        fill.cornerRadius = 25f;
        fill.fillMethod = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        var loading = ScreenLayout.Label(engine, root, "Loading", "LOADING...", 54f, ScreenLayout.White, new Vector2(0.5f, 0.72f), new Vector2(0f, 100f), new Vector2(700f, 80f));
        loading.outline = ScreenLayout.Outline;

        var manager = canvasObj.AddComponent<LoadingManager>();
        manager.slider = fill;
        manager.timeLoading = 3f;
        engine.Spawn(canvasObj);
        return manager;
    }

    /// <summary>The game scene: managers, cameras, the screen canvas; the level is built when the game controller starts.</summary>
    public static GameSceneRefs BuildGame(Engine engine, GameContent content, bool debugLevelLoader = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);

        var managerObj = new SceneObject(engine, "GameManager");
        var gm = managerObj.AddComponent<GameManager>();
        gm.maps = content.Maps;
        gm.skins = content.Skins;
        gm.player = content.Player;
        gm.timeTotalSpin = content.Wheel.timeTotalSpin;
        managerObj.AddComponent<InfoPlayer>();
        // The racers' names are read when the scene wakes, before any level's opponents start.
        managerObj.AddComponent<HumanManager>();

        var controllerObj = new SceneObject(engine, "GameController");
        var gc = controllerObj.AddComponent<GameController>();

        var rigObj = new SceneObject(engine, "CameraRig");
        var rig = rigObj.AddComponent<CameraRig>();
        var animCam = rigObj.AddComponent<Animator>();
        rigObj.AddComponent<CameraShake>();
        var cam1Obj = new SceneObject(engine, "cam1", rigObj.transform);
        var cam1 = cam1Obj.AddComponent<VirtualCamera>();
        cam1.offset = new Vector3(0f, 7f, -8.5f);
        cam1.damping = 0.2f;
        // Never inside the racer, its ball or a wall, however the spring lags.
        cam1.minDistance = 4f;
        cam1.avoidSolids = true;
        // Frames the way ahead and follows the ball's size; the offset above is its first frame's.
        cam1Obj.AddComponent<CourseCamera>().cam = cam1;
        var cam2Obj = new SceneObject(engine, "cam2", rigObj.transform);
        var cam2 = cam2Obj.AddComponent<VirtualCamera>();
        // In front of the winner and to one side, so its ball does not hide it.
        cam2.offset = new Vector3(3.5f, 3.5f, 4.5f);
        cam2.damping = 0.35f;
        cam2.minDistance = 4f;
        cam2.avoidSolids = true;
        rig.cam1 = cam1;
        rig.cam2 = cam2;
        rig.blendSeconds = 1f;
        gc.cam1 = cam1;
        gc.cam2 = cam2;
        gc.animCam = animCam;

        var screens = ScreenLayout.Build(engine, gc);

        SceneObject? loaderObj = null;
        if (debugLevelLoader)
        {
            loaderObj = new SceneObject(engine, "DebugLevelLoader");
            var loader = loaderObj.AddComponent<LoadLevel>();
            loader.level = content.Maps.Select(m => m.level).ToArray();
            loader.pos = loaderObj.transform;
            loaderObj.transform.localPosition = new Vector3(0f, 0f, -400f);
        }

        engine.Spawn(managerObj);
        engine.Spawn(controllerObj);
        engine.Spawn(rigObj);
        engine.Spawn(screens.Canvas);
        if (loaderObj is not null)
        {
            engine.Spawn(loaderObj);
        }
        if (Environment.GetEnvironmentVariable(ScreenPeek.Variable) is { Length: > 0 } peek)
        {
            var peekObj = new SceneObject(engine, "ScreenPeek");
            peekObj.AddComponent(new ScreenPeek { script = peek });
            engine.Spawn(peekObj);
        }
        var appOpen = AppOpenAdManager.CreateObject(engine);
        return new GameSceneRefs(gm, gc, rig, screens, appOpen);
    }
}

/// <summary>The game scene's main objects, as built.</summary>
public sealed record GameSceneRefs(GameManager GameManager, GameController GameController, CameraRig CameraRig, ScreenRefs Screens, AppOpenAdManager AppOpenAds);
