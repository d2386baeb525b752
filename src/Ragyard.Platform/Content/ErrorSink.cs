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

    /// <summary>Puts <paramref name="prefix"/> before every problem added since the count was <paramref name="start"/>.</summary>
    public void PrefixSince(int start, string prefix)
    {
        for (int i = start; i < list.Count; i++) list[i] = list[i] with { problem = prefix + list[i].problem };
    }
}
