namespace BlastArena.Engine.Assets;

/// <summary>A content file that could not be loaded; each error names the file, object path and field.</summary>
public sealed class ContentException : Exception
{
    /// <summary>One error.</summary>
    public ContentException(string message) : this([message]) { }

    /// <summary>Every error of one file (or of one check), one per line of the message.</summary>
    public ContentException(IReadOnlyList<string> errors) : base(string.Join("\n", errors)) => Errors = errors;

    /// <summary>The errors, one per entry.</summary>
    public IReadOnlyList<string> Errors { get; }
}
