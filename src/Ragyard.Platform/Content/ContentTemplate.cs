using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>A template read from <c>templates/*.json</c>; each instantiation builds a fresh tree from its compiled plan.</summary>
public sealed class ContentTemplate : Template
{
    readonly string templateName;

    internal ContentTemplate(string name, string file)
    {
        templateName = name;
        this.file = file;
    }

    public override string name => templateName;

    /// <summary>The file it was read from, relative to the content folder ("templates/Crate.json").</summary>
    public string file { get; }

    /// <summary>How many objects one copy holds, the root and every descendant.</summary>
    public int objectCount => Plan.nodes.Length;

    internal TreePlan? plan;

    TreePlan Plan => plan ?? throw new InvalidOperationException($"Template \"{templateName}\" was not compiled.");

    internal override SceneObject Build(Scene scene) => Plan.Build(scene)[0];
}
