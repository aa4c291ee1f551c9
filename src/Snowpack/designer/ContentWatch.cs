using System.Text;

namespace Snowpack;

/// <summary>
/// <c>--watch</c>: looks at the content files twice a second and, when one changed, reads the
/// whole content again. Content that reads replaces the old (levels, skins, racer, wheel) and the
/// level is rebuilt at once: at home on the home screen, in a race by starting it again. Content
/// that does not read keeps the old level and shows the loader's message over the game until a
/// later change reads.
/// </summary>
public sealed class ContentWatch : Component
{
    /// <summary>Real seconds between looks at the files.</summary>
    public float interval = 0.5f;

    public string contentDir = "";

    private string _seen = "";
    private float _sinceLook;
    private SceneObject? _panel;
    private readonly List<Text> _lines = new();

    /// <summary>The loader's message now shown, or null when the content reads.</summary>
    public string? Problem { get; private set; }

    /// <summary>Content loads that read and were put in place.</summary>
    public int Reloads { get; private set; }

    public static ContentWatch Attach(Engine engine, string contentDir)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(contentDir);
        var obj = engine.CreateObject("ContentWatch");
        obj.PersistAcrossScenes = true;
        var watch = obj.AddComponent(new ContentWatch { contentDir = contentDir });
        watch._seen = Fingerprint(contentDir);
        engine.Services.Set(watch);
        return watch;
    }

    /// <summary>Every file under the folder with its size and last write: a change to any of them changes it.</summary>
    public static string Fingerprint(string dir)
    {
        var b = new StringBuilder();
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var info = new FileInfo(file);
                b.Append(file).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            b.Append("unreadable: ").Append(e.Message);
        }
        return b.ToString();
    }

    protected override void Update()
    {
        _sinceLook += Time.unscaledDeltaTime;
        if (_sinceLook < interval)
        {
            return;
        }
        _sinceLook = 0f;
        var now = Fingerprint(contentDir);
        if (now == _seen)
        {
            return;
        }
        _seen = now;
        Reload();
    }

    /// <summary>Reads the content again and puts it in place, or shows why it does not read.</summary>
    public void Reload()
    {
        GameContent content;
        try
        {
            content = GameContent.Load(contentDir);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            Show(e.Message);
            return;
        }
        Show(null);
        Reloads++;
        Log.Info($"content reloaded from {contentDir}");
        Engine.Services.Set(content);
        Engine.Services.Set(new SkinPalette(content.Skins));
        GameScenes.Register(Engine, content);
        if (GameManager.ins is not { } gm || GameController.ins is not { } gc || MangaControler.ins is not { } screens)
        {
            return;
        }
        gm.maps = content.Maps;
        gm.skins = content.Skins;
        gm.player = content.Player;
        gm.timeTotalSpin = content.Wheel.timeTotalSpin;
        if (gc.inGame)
        {
            // The race starts again on the new level.
            Time.timeScale = 1f;
            screens.ExitToHome();
            gc.PlayGame();
        }
        else
        {
            gc.CreateMap();
        }
    }

    private void Show(string? problem)
    {
        Problem = problem;
        if (problem is null)
        {
            _panel?.SetActive(false);
            return;
        }
        _panel ??= BuildPanel();
        var lines = Wrap("content error: " + problem, 44);
        for (var i = 0; i < _lines.Count; i++)
        {
            _lines[i].text = i < lines.Count ? lines[i] : "";
        }
        _panel.SetActive(true);
    }

    private SceneObject BuildPanel()
    {
        var canvasObj = new SceneObject(Engine, "ContentErrorCanvas", transform);
        canvasObj.AddComponent(new Canvas { sortingOrder = 1000 });
        var box = ScreenLayout.Box(Engine, canvasObj.transform, "ContentError", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1020f, 760f), new Vector4(0.45f, 0.05f, 0.08f, 0.92f));
        // The old level stays playable under the message.
        if (box.GetComponent<Image>() is { } image)
        {
            image.raycastTarget = false;
        }
        for (var i = 0; i < 10; i++)
        {
            _lines.Add(ScreenLayout.Label(Engine, box.transform, $"Line{i}", "", 40f, ScreenLayout.White, new Vector2(0.5f, 0f), new Vector2(0f, 70f + i * 62f), new Vector2(980f, 60f)));
        }
        return canvasObj;
    }

    /// <summary>The message in lines of at most <paramref name="width"/> characters, broken at spaces, at most ten.</summary>
    public static List<string> Wrap(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
            {
                line.Append(' ');
            }
            line.Append(word.Length > width ? word[..width] : word);
        }
        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }
        if (lines.Count > 10)
        {
            lines.RemoveRange(10, lines.Count - 10);
            lines[9] += " …";
        }
        return lines;
    }
}
