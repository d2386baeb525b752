using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>A scene read from <c>scenes/*.json</c>: its root objects and instances, compiled into one plan.</summary>
public sealed class ContentScene : SceneContent
{
    readonly string sceneName;
    readonly int[] roots;

    internal ContentScene(string name, string file, TreePlan plan)
    {
        sceneName = name;
        this.file = file;
        this.plan = plan;
        var r = new List<int>();
        for (int i = 0; i < plan.nodes.Length; i++)
            if (plan.nodes[i].parent < 0) r.Add(i);
        roots = r.ToArray();
    }

    public override string name => sceneName;

    internal readonly TreePlan plan;

    /// <summary>The file it was read from, relative to the content folder ("scenes/Sandbox.json").</summary>
    public string file { get; }

    public int rootCount => roots.Length;

    /// <summary>How many objects the scene builds, roots and descendants.</summary>
    public int objectCount => plan.nodes.Length;

    internal override void Build(Scene scene, List<SceneObject> built)
    {
        var objects = plan.Build(scene);
        for (int i = 0; i < roots.Length; i++) built.Add(objects[roots[i]]);
    }
}
