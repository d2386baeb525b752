namespace Ragyard.Platform.Content;

/// <summary>
/// A component whose fields must fit the tree around it (a chain of joints of a given length, a
/// reference that must be set) says so here, and the content load asks it once, on a copy built for
/// the check: a template that cannot work is refused with its file and object, never found out in play.
/// </summary>
public interface IContentCheck
{
    /// <summary>
    /// What is wrong with this component as its tree was built, in words a designer can act on; null
    /// when it is sound. Runs on a copy that is not awake and not in any scene's physics, so it may read
    /// fields, references, transforms and components, but nothing a physics step or a wake sets.
    /// </summary>
    string? ContentProblem();
}
