namespace Ragyard.Platform.Content;

/// <summary>
/// One thing wrong with the content: the file (relative to the content folder, '/' separators), the
/// JSON path inside it ("$" for the whole file) and what is wrong, in words a designer can act on.
/// </summary>
public sealed record ContentError(string file, string jsonPath, string problem)
{
    /// <summary>"templates/Crate.json: $.components[2].mass: expected a number, got a string ("heavy")".</summary>
    public override string ToString() => $"{file}: {jsonPath}: {problem}";
}
