namespace Snowpack.Platform;

/// <summary>
/// What a message may quote of what a file or the command line held: a short excerpt, so one
/// huge value never becomes a huge line in the log or on the terminal.
/// </summary>
public static class LogText
{
    /// <summary>The most of a quoted value a message shows.</summary>
    public const int QuoteLimit = 80;

    /// <summary>The most of a system message (which quotes a path) a line shows.</summary>
    public const int MessageLimit = 4 * QuoteLimit;

    /// <summary>The exception's message, cut to <see cref="MessageLimit"/>.</summary>
    public static string Reason(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return Quote(e.Message, MessageLimit);
    }

    /// <summary>The longest line the log writes; past it a line is cut and says by how much.</summary>
    public const int LineLimit = 16 * 1024;

    /// <summary><paramref name="text"/> as it is when short, else its start and how much was left out.</summary>
    public static string Quote(string? text, int limit = QuoteLimit)
    {
        if (text is null)
        {
            return "";
        }
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        if (text.Length <= limit)
        {
            return text;
        }
        var cut = limit;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }
        return $"{text[..cut]}... ({text.Length - cut} more characters)";
    }
}
