namespace Snowpack;

/// <summary>
/// Authored content that the game cannot use. Raised while loading, never mid-race; the message
/// names the file, the entry, what is wrong and what would be right.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string problem)
        : base($"{LogText.Quote(file, 4 * LogText.QuoteLimit)}: {LogText.Quote(entry, 4 * LogText.QuoteLimit)}: {LogText.Quote(problem, 8 * LogText.QuoteLimit)}")
    {
        // Whatever a damaged file held, the message stays one short line.
        File = file;
        Entry = entry;
        Problem = problem;
    }

    public ContentException()
        : this("content", "(unknown)", "unusable content")
    {
    }

    public ContentException(string message)
        : this("content", "(unknown)", message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "content";
        Entry = "(unknown)";
        Problem = message;
    }

    /// <summary>The content file, as shown in the message (for example <c>content/levels/01-first-steps.json</c>).</summary>
    public string File { get; }

    /// <summary>The entry inside the file: a JSON path such as <c>planes[1].width</c>, or a line and column.</summary>
    public string Entry { get; }

    /// <summary>What is wrong and what would be right.</summary>
    public string Problem { get; }
}
