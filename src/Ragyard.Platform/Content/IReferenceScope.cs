namespace Ragyard.Platform.Content;

/// <summary>The tree a file's reference paths resolve in: the template's own tree, or the scene's roots.</summary>
internal interface IReferenceScope
{
    /// <summary>
    /// Finds the object at <paramref name="path"/>. False when there is none, after writing the error at
    /// <paramref name="jsonPath"/>; also false, silently, when the path runs into an instance whose
    /// template could not be read (that template's own error says why).
    /// </summary>
    bool ResolveObject(string path, string jsonPath, ErrorSink errors, out int node);

    /// <summary>The first component of <paramref name="type"/> on an object; false, after writing an error, when it has none.</summary>
    bool ResolveComponent(int node, string path, Type type, string jsonPath, ErrorSink errors, out int component);

    /// <summary>The actual type of a component of the tree.</summary>
    Type ComponentType(int component);
}
