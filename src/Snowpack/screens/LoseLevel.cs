using System.Globalization;

namespace Snowpack;

/// <summary>
/// The lose panel; its buttons return home, where the same level is built again. Its sub-line
/// says how far the player got: how many of the course's gaps it crossed and how far short of
/// the finish it stood when the rival won. Its title says "so close" only when it was.
/// </summary>
public sealed class LoseLevel : Component
{
    /// <summary>The button that returns home (and so rebuilds the level).</summary>
    public SceneObject? BtnRetry;

    /// <summary>The second way home.</summary>
    public SceneObject? BtnHome;

    /// <summary>The panel's title.</summary>
    public Text? title;

    /// <summary>The line under the title.</summary>
    public Text? subtitle;

    /// <summary>What the sub-line says when there is no course to measure.</summary>
    public const string NoCourseText = "A rival reached the finish first";

    /// <summary>The title for a player that had no gap left to build, or stood near the gate.</summary>
    public const string CloseTitle = "SO CLOSE!";

    /// <summary>The title otherwise.</summary>
    public const string FarTitle = "YOU LOST";

    /// <summary>Metres from the gate that count as close wherever the player stood.</summary>
    public const int CloseMetres = 10;

    protected override void OnEnable()
    {
        var level = LevelManager.instance;
        var player = PlayerControler.ins;
        if (title is not null)
        {
            title.text = Title(level, player);
        }
        if (subtitle is not null)
        {
            subtitle.text = Progress(level, player);
        }
    }

    /// <summary>The title for a player standing where <paramref name="player"/> is on <paramref name="level"/>'s course.</summary>
    public static string Title(LevelManager? level, PlayerControler? player) =>
        Measure(level, player) is { } m && ((m.Gaps > 0 && m.Crossed >= m.Gaps) || m.Metres <= CloseMetres) ? CloseTitle : FarTitle;

    /// <summary>The sub-line for a player standing where <paramref name="player"/> is on <paramref name="level"/>'s course.</summary>
    public static string Progress(LevelManager? level, PlayerControler? player)
    {
        if (Measure(level, player) is not { } m)
        {
            return NoCourseText;
        }
        var (gaps, crossed, metres) = m;
        var short_ = metres.ToString(CultureInfo.InvariantCulture) + " m short of the finish";
        return gaps switch
        {
            0 => "You were " + short_,
            _ when crossed == 0 => "You never crossed the first gap\n" + short_,
            _ when crossed >= gaps => "You crossed every gap\n" + short_,
            _ => $"You crossed {crossed.ToString(CultureInfo.InvariantCulture)} of {gaps.ToString(CultureInfo.InvariantCulture)} gaps\n" + short_,
        };
    }

    /// <summary>The course's gaps, how many the player has crossed and the whole metres it stands short of the gate; null with no course.</summary>
    private static (int Gaps, int Crossed, int Metres)? Measure(LevelManager? level, PlayerControler? player)
    {
        if (level is not { IsDestroyed: false } || player is not { IsDestroyed: false } || level.Plane.Count == 0)
        {
            return null;
        }
        var z = player.transform.position.Z;
        var gaps = level.Plane.Count - 1;
        var crossed = 0;
        for (var i = 1; i < level.Plane.Count; i++)
        {
            // A plane's object sits at its middle and is scaled to its length.
            var plane = level.Plane[i];
            if (z >= plane.position.Z - plane.localScale.Z / 2f)
            {
                crossed++;
            }
        }
        var finish = level.gameObject.GetComponentInChildren<DoorWinGame>(includeInactive: true)?.transform.position.Z ?? level.winTarget.position.Z;
        var metres = (int)MathF.Ceiling(MathF.Max(0f, finish - z));
        return (gaps, crossed, metres);
    }
}
