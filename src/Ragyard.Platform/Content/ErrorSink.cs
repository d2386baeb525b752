namespace Ragyard.Platform.Content;

/// <summary>Collects the errors of one content file; everything that reads content writes through one.</summary>
internal sealed class ErrorSink
{
    readonly List<ContentError> list;

    public ErrorSink(string file, List<ContentError> list)
    {
        this.file = file;
        this.list = list;
    }

    /// <summary>The file, relative to the content folder.</summary>
    public readonly string file;

    public int count => list.Count;

    public void Add(string jsonPath, string problem) => list.Add(new ContentError(file, jsonPath, problem));
}
