using System.Globalization;

namespace Snowpack;

/// <summary>
/// A developer's aid for looking at the menus in a screenshot: presses the home screen's buttons
/// at set game times, read from the <see cref="Variable"/> environment variable as
/// "step@seconds;step@seconds" (steps: wheel, spin, shop, page1, buy, close, settings, music, sound,
/// home, bigball, happy, angry (every racer's bubble), choose:N, key:Name). Off unless the variable is set.
/// </summary>
public sealed class ScreenPeek : Component
{
    public const string Variable = "SNOWPACK_PEEK";

    public string script = "";

    private readonly List<(float At, string Step)> _steps = new();
    private float _time;
    private int _next;

    protected override void Start()
    {
        foreach (var part in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = part.LastIndexOf('@');
            if (at > 0 && float.TryParse(part.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                _steps.Add((seconds, part[..at]));
            }
            else
            {
                Log.Warning($"{Variable}: \"{part}\" is not step@seconds; skipped");
            }
        }
        // Update looks only at the next entry, so a late step in front would hold back earlier
        // ones. The sort is not stable: steps with equal times may run in either order.
        _steps.Sort(static (a, b) => a.At.CompareTo(b.At));
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        while (_next < _steps.Count && _steps[_next].At <= _time)
        {
            Run(_steps[_next++].Step);
        }
    }

    private void Run(string step)
    {
        if (MangaControler.ins is not { } screens)
        {
            return;
        }
        var shop = screens.menuSkin.GetComponent<MenuSkin>();
        var wheel = screens.Panel_Spin.GetComponent<PickerWheel>();
        var settings = screens.PaneHome.GetComponentInChildren<SettingsMenu>();
        switch (step)
        {
            case "wheel":
                screens.btn_Spin();
                break;
            case "spin":
                wheel?.Spin.Click();
                break;
            case "shop":
                screens.btn_Skin();
                break;
            case "page1":
                shop?.GoToPage(1);
                break;
            case "buy":
                shop?.btnBuy.GetComponent<Button>()?.Click();
                break;
            case "close":
                if (screens.menuSkin.activeSelf)
                {
                    shop?.Hide();
                }
                if (screens.Panel_Spin.activeSelf)
                {
                    wheel?.btn_Exit();
                }
                break;
            case "settings":
                settings?.mainButton.Click();
                break;
            case "music":
                settings?.OnOffMucsic();
                break;
            case "sound":
                settings?.OnOffSound();
                break;
            case "home":
                // The race's HOME, which asks first.
                screens.Ingame.GetComponent<PausePanel>()?.AskHome();
                break;
            case "bigball":
                // The home screen's bigger-ball offer (with no video to show, it says so).
                screens.Rewatch_10Size();
                break;
            case "happy":
            case "angry":
                // Every racer's bubble at once, to look at the faces; the rivals' angry face knocks nobody over.
                foreach (var rival in LevelManager.instance?.enemys ?? [])
                {
                    rival.ShowEmoji(step == "happy");
                }
                PlayerControler.ins?.ShowEmoji(true);
                break;
            default:
                if (step.StartsWith("key:", StringComparison.Ordinal) && Enum.TryParse<Key>(step.AsSpan(4), out var key))
                {
                    Input.TapKey(key);
                }
                else if (step.StartsWith("choose:", StringComparison.Ordinal) && int.TryParse(step.AsSpan(7), CultureInfo.InvariantCulture, out var id))
                {
                    shop?.Card(id)?.ChooseSkin();
                }
                else
                {
                    Log.Warning($"{Variable}: unknown step \"{step}\"");
                }
                break;
        }
    }
}
