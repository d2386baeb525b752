namespace Ragyard.Platform.Content;

/// <summary>
/// Thrown when content fails to load. It carries every error of every file, so a designer sees them
/// all at once; the message is one <see cref="ContentError"/> line per error.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join("\n", errors))
    {
        this.errors = errors;
    }

    public IReadOnlyList<ContentError> errors { get; }
}
