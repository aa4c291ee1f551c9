namespace Snowpack;

/// <summary>
/// The owned-skins record kept in the save file: skin indices in the order they were won,
/// without duplicates. Skin 0 is the starting skin and always owned.
/// </summary>
public sealed class Save
{
    public List<int> skin;

    /// <summary>A record holding exactly <paramref name="skin"/> (used by the reader and by tests).</summary>
    public Save(List<int> skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        this.skin = skin;
    }

    /// <summary>
    /// The record after <paramref name="idSave"/> is won: the list already saved in
    /// <paramref name="saveFile"/> (or [0] when there is none, or when the file was unreadable and
    /// has been set aside), with <paramref name="idSave"/> appended unless it is listed.
    /// </summary>
    /// <remarks>The save file is passed in, rather than found through a global path, because its
    /// location and log are chosen at start-up.</remarks>
    public Save(SaveType saveType, int idSave, SkinSaveFile saveFile)
    {
        ArgumentNullException.ThrowIfNull(saveFile);
        if (saveType != SaveType.SKIN)
        {
            skin = [];
            return;
        }
        skin = saveFile.ReadOwned() ?? [0];
        if (!skin.Contains(idSave))
        {
            skin.Add(idSave);
        }
    }
}
