namespace Snowpack;

/// <summary>Loads and checks the racers' name list, content/HumanName.txt: one name per line.</summary>
public static class NameList
{
    public const string FileName = HumanManager.ResourceName + ".txt";

    /// <summary>Longest name a tag shows in full above a racer.</summary>
    public const int MaxLength = 16;

    /// <summary>The resource's text as written; the name list splits it.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable, holds no name or a name too long for a tag.</exception>
    public static string Load(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        var path = Path.Combine(contentDir, FileName);
        var shown = "content/" + FileName;
        if (!File.Exists(path))
        {
            throw new ContentException(shown, "(file)", "the racers' name list is missing; ship it with one first name per line");
        }
        var text = ContentJson.ReadFile(path, shown, "; it holds the racers' names, one per line");
        Check(text, shown);
        return text;
    }

    /// <exception cref="ContentException">The text holds no name or a name too long for a tag.</exception>
    public static void Check(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        var names = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var name = lines[i].TrimEnd('\r');
            if (name.Trim().Length > 0)
            {
                names++;
            }
            if (name.Length > MaxLength)
            {
                throw new ContentException(source, $"line {i + 1}", $"\"{LogText.Quote(name, 40)}\" is {name.Length} characters; a name tag holds at most {MaxLength}, so shorten it");
            }
        }
        if (names == 0)
        {
            throw new ContentException(source, "(file)", "holds no names; write one first name per line");
        }
    }
}
