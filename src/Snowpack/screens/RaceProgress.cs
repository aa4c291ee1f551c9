namespace Snowpack;

/// <summary>
/// The race-progress bar at the top of the racing screen: one marker per racer along the
/// course from the start line to the gate (the player's in its skin's colour, each rival's in
/// its jacket's), and the player's place beside it. It works the markers out every frame; the
/// host draws the bar from <see cref="Markers"/>, the place is an ordinary label.
/// </summary>
public sealed class RaceProgress : Component
{
    /// <summary>One racer on the bar.</summary>
    public struct Marker
    {
        /// <summary>0 at the start line, 1 at the gate.</summary>
        public float progress;
        public Vector4 color;
        public bool player;
    }

    /// <summary>The most racers the bar shows (the player and seven rivals).</summary>
    public const int MaxMarkers = 8;

    /// <summary>The sprite of the bar's image: the host draws the bar as its art.</summary>
    public const string Sprite = "race-progress";

    private readonly Marker[] _markers = new Marker[MaxMarkers];
    private int _count;
    private int _place;
    private LevelManager? _level;
    private CourseGuide? _guide;
    private Vector4 _playerColor = new(1f, 1f, 1f, 1f);

    private static readonly string[] PlaceNames = ["1st", "2nd", "3rd", "4th", "5th", "6th", "7th", "8th"];

    /// <summary>This frame's markers, rivals first and the player's last (drawn on top).</summary>
    public ReadOnlySpan<Marker> Markers => _markers.AsSpan(0, _count);

    /// <summary>The player's place now, from 1; 0 while no race is laid out.</summary>
    public int Place => _place;

    /// <summary>What the bar shows beside it: "1st", "2nd", …, or nothing while no race is laid out.</summary>
    public string PlaceText => _place >= 1 && _place <= PlaceNames.Length ? PlaceNames[_place - 1] : "";

    /// <summary>Every place name the bar can show, so the host can prepare them before a race.</summary>
    public static ReadOnlySpan<string> PlaceNamesShown => PlaceNames;

    protected override void Update()
    {
        if (!Engine.Rendered)
        {
            // Only the bar's drawing reads the markers and the place: off the update list for
            // good (the flag is set once, before play).
            enabled = false;
            _count = 0;
            _place = 0;
            return;
        }
        var level = LevelManager.instance is { IsDestroyed: false } l && l.Engine == Engine ? l : null;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _guide = level?.GetComponent<CourseGuide>();
            _playerColor = WornColor();
        }
        var player = PlayerControler.ins is { IsDestroyed: false } p && p.Engine == Engine ? p : null;
        if (_guide is not { } guide || player is null || level is null)
        {
            _count = 0;
            SetPlace(0);
            return;
        }
        _count = 0;
        var mine = player.win ? 1f : guide.Progress(player.transform.position);
        var ahead = 0;
        foreach (var rival in level.enemys)
        {
            if (rival is null || rival.IsDestroyed || _count >= MaxMarkers - 1)
            {
                continue;
            }
            var theirs = rival.win ? 1f : guide.Progress(rival.transform.position);
            // A tie goes to the player: the bar never says "2nd" beside two markers on one spot.
            if (theirs > mine)
            {
                ahead++;
            }
            _markers[_count++] = new Marker { progress = theirs, color = OpponentTemplate.Colors(rival.typeEnemy).Jacket, player = false };
        }
        _markers[_count++] = new Marker { progress = mine, color = _playerColor, player = true };
        SetPlace(ahead + 1);
    }

    private void SetPlace(int place) => _place = place;

    /// <summary>The body colour of the skin the player wears.</summary>
    private Vector4 WornColor()
    {
        var skins = GameManager.ins is { IsDestroyed: false } gm && gm.Engine == Engine ? gm.skins : null;
        var worn = Prefs.Of(Engine).SKINCURRENT;
        return skins is not null && worn >= 0 && worn < skins.Length ? SkinLoader.ParseColor(skins[worn].body) : new Vector4(1f, 1f, 1f, 1f);
    }
}
