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
/// this session, so the player's old list can still be recovered from it.
/// </remarks>
public sealed class SkinSaveFile
{
    private readonly Log _log;
    private readonly SaveSystem _system;
    private bool _setAside;
    private bool _stuck;

    public SkinSaveFile(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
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
            _log.Error($"Could not write the save file {Path}: {e.Message}; skin {idSkin} stays unsaved");
            return false;
        }
        _setAside = false;
        return true;
    }

    /// <summary>The list stored in the file, or null when there is no usable file (a bad one is set aside first).</summary>
    internal List<int>? ReadOwned()
    {
        var result = SaveSystem.Read(Path);
        switch (result.Status)
        {
            case SaveReadStatus.Loaded:
                return result.Save!.skin;
            case SaveReadStatus.Missing:
                return null;
            default:
                SetAside(result.Problem!);
                return null;
        }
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
