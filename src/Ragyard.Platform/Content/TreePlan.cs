using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>One object of a compiled tree, with everything its build needs already decided.</summary>
internal struct NodePlan
{
    public string name;
    public string tag;
    public int layer;
    public bool active;
    public Vector3 position;
    public float angle;
    public Vector2 scale;

    /// <summary>Index of the parent in the same plan; -1 for a root.</summary>
    public int parent;

    /// <summary>This object's components are <c>componentTypes[firstComponent .. firstComponent + componentCount)</c>.</summary>
    public int firstComponent;
    public int componentCount;

    /// <summary>Where the object is written in the file the plan was compiled from: its own path, or that of the instance it came in by.</summary>
    public string path;

    /// <summary>
    /// An instance whose template could not be read: its children are unknown, so paths into it are not
    /// checked (the template's own error already says what is wrong). A plan holding one is never built.
    /// </summary>
    public bool opaque;
}

/// <summary>A binding and where its indices start in the flat arrays of the build it runs in.</summary>
internal readonly record struct BindingEntry(Binding binding, int objectBase, int componentBase);

/// <summary>The objects and components of one build; references are indices into these arrays.</summary>
internal readonly struct BuildFrame
{
    public readonly SceneObject[] objects;
    public readonly Component[] components;
    public readonly int objectBase;
    public readonly int componentBase;

    public BuildFrame(SceneObject[] objects, Component[] components, int objectBase, int componentBase)
    {
        this.objects = objects;
        this.components = components;
        this.objectBase = objectBase;
        this.componentBase = componentBase;
    }

    public SceneObject Object(int index) => objects[objectBase + index];
    public Component Component(int index) => components[componentBase + index];
}

/// <summary>
/// A tree of objects compiled from content: objects in depth-first order (a parent before its
/// children, children in order), their component types, and the field bindings. Instances of other
/// templates are already flattened in, so a build is two loops over arrays: no names, no JSON, no
/// reflection.
/// </summary>
internal sealed class TreePlan
{
    public TreePlan(NodePlan[] nodes, Type[] componentTypes, BindingEntry[] bindings)
    {
        this.nodes = nodes;
        this.componentTypes = componentTypes;
        this.bindings = bindings;
    }

    public readonly NodePlan[] nodes;
    public readonly Type[] componentTypes;
    public readonly BindingEntry[] bindings;

    /// <summary>Builds every object, unjoined and not awake, and binds every field. Returns the objects in plan order.</summary>
    public SceneObject[] Build(Scene scene)
    {
        var objects = BuildObjects(scene, out var components);
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            b.binding.Apply(new BuildFrame(objects, components, b.objectBase, b.componentBase));
        }
        return objects;
    }

    /// <summary>
    /// Builds once into a scene that is thrown away, to catch the values a property setter refuses (a
    /// mass of zero) when the content loads rather than when a copy is spawned in play; then asks every
    /// component that checks its own fit (<see cref="IContentCheck"/>) whether it can work.
    /// </summary>
    public void Check(Scene scene, string file, List<ContentError> errors)
    {
        var objects = BuildObjects(scene, out var components);
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            try
            {
                b.binding.Apply(new BuildFrame(objects, components, b.objectBase, b.componentBase));
            }
            catch (Exception e)
            {
                var component = components[b.componentBase + b.binding.component];
                errors.Add(new ContentError(b.binding.file, b.binding.jsonPath, $"{component.GetType().Name}.{b.binding.member} refused the value: {Reason(e)}"));
            }
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            for (int c = n.firstComponent; c < n.firstComponent + n.componentCount; c++)
            {
                if (components[c] is not IContentCheck check) continue;
                string? problem;
                try { problem = check.ContentProblem(); }
                catch (Exception e) { problem = $"the check failed: {Reason(e)}"; }
                if (problem != null)
                    errors.Add(new ContentError(file, n.path ?? "$", $"{components[c].GetType().Name} on \"{PathOf(objects[i])}\": {problem}"));
            }
        }
    }

    /// <summary>The object's path of names from its root, as references write it.</summary>
    static string PathOf(SceneObject o)
    {
        var t = o.transform;
        if (t.parent == null) return t.gameObject.name;
        var names = new List<string>();
        for (; t.parent != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The first line of the message, without the parameter's name a setter's exception adds.</summary>
    static string Reason(Exception e)
    {
        string message = e.Message;
        int cut = message.IndexOfAny(['\r', '\n']);
        if (cut >= 0) message = message[..cut];
        if (e is ArgumentException { ParamName: { } name }) message = message.Replace($" (Parameter '{name}')", "");
        return message.Trim();
    }

    SceneObject[] BuildObjects(Scene scene, out Component[] components)
    {
        var objects = new SceneObject[nodes.Length];
        components = componentTypes.Length == 0 ? Array.Empty<Component>() : new Component[componentTypes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            var o = scene.CreateUnjoined(n.name);
            if (!ReferenceEquals(n.tag, SceneObject.Untagged)) o.tag = n.tag;
            if (n.layer != 0) o.layer = n.layer;
            if (!n.active) o.SetActiveSelfUnnotified(false);
            o.transform.InitLocal(n.position, n.angle, n.scale);
            if (n.parent >= 0) objects[n.parent].transform.AttachBuiltChild(o.transform);
            int end = n.firstComponent + n.componentCount;
            for (int c = n.firstComponent; c < end; c++) components[c] = o.AddComponentUnawakened(componentTypes[c]);
            objects[i] = o;
        }
        return objects;
    }

    /// <summary>True when an instance's template could not be read; such a plan is never built.</summary>
    public bool hasOpaqueNodes
    {
        get
        {
            for (int i = 0; i < nodes.Length; i++)
                if (nodes[i].opaque) return true;
            return false;
        }
    }
}
