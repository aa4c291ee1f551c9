using Snowpack.Platform;

namespace Snowpack;

/// <summary>
/// The owned-skins save file (<see cref="PreConsts.Path_SAVESKIN"/> in the game): the two
/// operations GameManager offers, <see cref="LoadSkin"/> and <see cref="SaveSkin"/>. The file is
/// read on every call; nothing is cached.
/// </summary>
/// <remarks>
/// A file that exists but cannot be read, or holds something other than a Save, is renamed to
/// "<c>SaveSkin.quorvex.bad-N</c>" (kept, never deleted) with one log line, and the owned list is
/// [0] until the next <see cref="SaveSkin"/> writes a valid file again. If it cannot even be
/// renamed it is left in place and not overwritten: <see cref="SaveSkin"/> then refuses to write
/// this session, so the player's old list can still be recovered from it. A file with part of
/// its list usable (an id twice, an id no skin has, a file of ours cut short) keeps that part:
/// the file is set aside the same way and the kept list written in its place.
/// </remarks>
public sealed class SkinSaveFile
{
    private readonly Log _log;
    private readonly SaveSystem _system;
    private readonly int? _skinCount;
    private bool _setAside;
    private bool _stuck;

    /// <param name="skinCount">How many skins the game has: a listed id outside 0..count−1 is damage. Null accepts any id.</param>
    public SkinSaveFile(string path, Log log, int? skinCount = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        _skinCount = skinCount;
        _log = log;
        _system = new SaveSystem(log);
    }

    public string Path { get; }

    public bool Exists => File.Exists(Path);

    /// <summary>
    /// The owned skins in the order won: the list in the file; an empty list on a fresh install
    /// (no file; it does not list skin 0); [0] after a bad file was set aside.
    /// </summary>
    public List<int> LoadSkin() => ReadOwned() ?? (_setAside || _stuck ? [0] : []);

    /// <summary>
    /// Makes <paramref name="idSkin"/> owned: reads the list (or starts from [0]), appends the id
    /// unless listed, and replaces the file atomically. Returns false, with one log line, when the
    /// file could not be written; the old file is then unchanged.
    /// </summary>
    public bool SaveSkin(int idSkin)
    {
        var save = new Save(SaveType.SKIN, idSkin, this);
        if (_stuck)
        {
            _log.Error($"Skin {idSkin} not saved: {Path} is unreadable and could not be moved aside, so it is left untouched");
            return false;
        }
        try
        {
            _system.SaveData(save, Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write the save file {Path}: {e.Message.TrimEnd('.')}; skin {idSkin} stays unsaved");
            return false;
        }
        _setAside = false;
        return true;
    }

    /// <summary>
    /// The list stored in the file, or null when there is no usable file (a bad one is set aside
    /// first). A list with an id twice or an id no skin has, or a file that breaks off after some
    /// of its ids, keeps every id it can: the file as it was is set aside and the kept list written.
    /// </summary>
    internal List<int>? ReadOwned()
    {
        var result = SaveSystem.Read(Path);
        switch (result.Status)
        {
            case SaveReadStatus.Loaded:
            {
                var owned = result.Save!.skin;
                var problem = Clean(owned, out var kept);
                return problem is null ? owned : Repair(kept, problem);
            }
            case SaveReadStatus.Damaged:
            {
                var problem = Clean(result.Save!.skin, out var kept);
                return Repair(kept, problem is null ? result.Problem! : $"{result.Problem}, and {problem}");
            }
            case SaveReadStatus.Missing:
                return null;
            default:
                SetAside(result.Problem!);
                return null;
        }
    }

    /// <summary>Null when <paramref name="owned"/> is sound; else what is wrong, with <paramref name="kept"/> the ids in order, once each, that a skin has.</summary>
    private string? Clean(List<int> owned, out List<int> kept)
    {
        kept = new List<int>(owned.Count);
        var seen = new HashSet<int>();
        var twice = new List<int>();
        var unknown = new List<int>();
        foreach (var id in owned)
        {
            if (id < 0 || id >= _skinCount)
            {
                unknown.Add(id);
            }
            else if (!seen.Add(id))
            {
                twice.Add(id);
            }
            else
            {
                kept.Add(id);
            }
        }
        if (twice.Count == 0 && unknown.Count == 0)
        {
            return null;
        }
        var parts = new List<string>(2);
        if (twice.Count > 0)
        {
            parts.Add($"it lists skin {Ids(twice.Distinct())} more than once");
        }
        if (unknown.Count > 0)
        {
            parts.Add($"it lists skin {Ids(unknown.Distinct())}, which no skin has (0..{_skinCount - 1})");
        }
        return string.Join(" and ", parts);
    }

    private static string Ids(IEnumerable<int> ids)
    {
        const int Shown = 5;
        var all = ids.ToList();
        var text = string.Join(", ", all.Take(Shown).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return all.Count > Shown ? $"{text} and {all.Count - Shown} more" : text;
    }

    private List<int> Repair(List<int> kept, string problem)
    {
        if (_stuck)
        {
            // Said once already; the file stays as it is so nothing more is lost.
            return kept;
        }
        var shown = $"[{string.Join(", ", kept)}]";
        var aside = AtomicFile.MoveAside(Path);
        if (aside is null)
        {
            _stuck = true;
            _log.Error($"Save file {Path} is damaged ({problem}); owned skins are {shown}; it could not be moved aside, so it will not be overwritten");
            return kept;
        }
        try
        {
            _system.SaveData(new Save(kept), Path);
            _log.Error($"Save file {Path} is damaged ({problem}); kept skins {shown} and moved the file as it was to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _setAside = true;
            _log.Error($"Save file {Path} is damaged ({problem}); moved it to {aside}, but the skins kept, {shown}, could not be written: {e.Message}");
        }
        return kept;
    }

    private void SetAside(string problem)
    {
        if (_stuck)
        {
            return;
        }
        var aside = AtomicFile.MoveAside(Path);
        if (aside is null)
        {
            _stuck = true;
            _log.Error($"Save file {Path} could not be read ({problem}) and could not be moved aside; owned skins are [0] and it will not be overwritten");
            return;
        }
        _setAside = true;
        _log.Error($"Save file {Path} could not be read ({problem}); moved it to {aside}; owned skins are [0] until the next skin is saved");
    }
}
