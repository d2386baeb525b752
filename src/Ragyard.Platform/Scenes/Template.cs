namespace Ragyard.Platform.Scenes;

/// <summary>
/// A stored object tree that the game copies into the scene (a bullet, a crate, a ragdoll). Templates
/// come from content; a copy is named after the template.
/// </summary>
public abstract class Template
{
    public abstract string name { get; }

    /// <summary>
    /// Builds a fresh, not yet awake copy of the tree in <paramref name="scene"/>, every field bound and
    /// every reference inside the tree resolved. The scene wakes it.
    /// </summary>
    internal abstract SceneObject Build(Scene scene);

    public override string ToString() => $"Template({name})";
}

/// <summary>A stored scene: the object trees a scene load builds.</summary>
public abstract class SceneContent
{
    public abstract string name { get; }

    /// <summary>Builds the scene's root objects, not yet awake, every reference resolved.</summary>
    internal abstract void Build(Scene scene, List<SceneObject> roots);
}

/// <summary>Where templates and scenes come from.</summary>
public interface IContentLibrary
{
    Template? FindTemplate(string templateName);
    SceneContent? FindScene(string sceneName);

    /// <summary>The texts a player reads, in every language of the content.</summary>
    Content.TextTable texts => Content.TextTable.Empty;
}
