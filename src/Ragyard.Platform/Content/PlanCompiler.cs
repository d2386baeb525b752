/*
 * Flattens a tree of descriptions into parallel lists in which an index is the identity of an
 * object or component. The first pass adds every object, depth-first, copying in the finished plan
 * of each instanced template with its indices shifted. Only then are field values compiled, then
 * overrides, because a reference may name an object added later and an override must find the
 * binding it replaces. Faults go to the error sink and the work continues, so one run reports as
 * many as it can. The lists are never cleared, so a compiler serves one Compile call.
 */
using System.Numerics;
using System.Reflection;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Content;

/// <summary>
/// Compiles the tree of one file (a template, or a scene's roots) into a <see cref="TreePlan"/>: first
/// the objects, flattening instances of templates in with their compiled bindings; then the bindings
/// of the file's own components and the instances' overrides, whose references resolve against the
/// finished tree.
/// </summary>
internal sealed class PlanCompiler : IReferenceScope
{
    /// <summary>
    /// Closed over a member's type at run time by MakeBinding.
    /// </summary>
    static readonly MethodInfo BindingMethod = typeof(PlanCompiler).GetMethod(nameof(BindingOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    readonly ContentCompiler content;
    readonly ErrorSink errors;
    readonly bool isScene;
    readonly ValueCompiler values;

    /// <summary>
    /// Depth-first, so a parent always comes before its children and a subtree is one unbroken run.
    /// FindChild, SubtreeEnd and the placement checks rely on this.
    /// </summary>
    readonly List<NodePlan> nodes = new();
    /// <summary>
    /// A component's position here is its index in the tree; each node owns the run from
    /// firstComponent, componentCount long.
    /// </summary>
    readonly List<Type> componentTypes = new();
    readonly List<BindingEntry> bindings = new();
    /// <summary>
    /// The file's own components with their indices, kept until the tree is complete and their
    /// fields can be bound.
    /// </summary>
    readonly List<(ComponentDescription description, int index)> ownComponents = new();
    /// <summary>
    /// Instances whose template has a plan, with the node index of their root, kept for the
    /// override pass.
    /// </summary>
    readonly List<(InstanceDescription description, int root)> instances = new();
    /// <summary>
    /// Where in bindings each field of each component is set; null until the first override needs
    /// it.
    /// </summary>
    Dictionary<(int component, string member), int>? bindingAt;

    public PlanCompiler(ContentCompiler content, ErrorSink errors, bool isScene)
    {
        this.content = content;
        this.errors = errors;
        this.isScene = isScene;
        // The compiler passes itself as the tree in which references inside values are looked up.
        values = new ValueCompiler(content, errors, this);
    }

    public TreePlan Compile(IReadOnlyList<NodeDescription> roots)
    {
        // A parent of -1 marks a root.
        foreach (var root in roots) Add(root, -1);
        foreach (var (description, index) in ownComponents) BindFields(description, index);
        // Last, so that all the bindings an override could replace are already in the list.
        foreach (var (description, root) in instances) BindOverrides(description, root);
        return new TreePlan(nodes.ToArray(), componentTypes.ToArray(), bindings.ToArray());
    }

    // ---- the objects ---------------------------------------------------------------------------

    void Add(NodeDescription d, int parent)
    {
        if (d is ObjectDescription o) AddObject(o, parent);
        else AddInstance((InstanceDescription)d, parent);
    }

    void AddObject(ObjectDescription d, int parent)
    {
        // Taken before the node is added, so it is the node's own index and the parent of its
        // children.
        int index = nodes.Count;
        nodes.Add(new NodePlan
        {
            name = d.name ?? "",
            tag = d.tag ?? SceneObject.Untagged,
            layer = d.layer ?? 0,
            active = d.active ?? true,
            position = d.position ?? Vector3.Zero,
            angle = d.angle ?? 0f,
            scale = d.scale ?? Vector2.One,
            parent = parent,
            firstComponent = componentTypes.Count,
            componentCount = d.components.Count,
            path = d.path,
        });
        // All components go in before any child is added; otherwise a child's components would
        // break up this node's run.
        foreach (var c in d.components)
        {
            ownComponents.Add((c, componentTypes.Count));
            componentTypes.Add(c.type);
        }
        foreach (var child in d.children) Add(child, index);
        // Only after the children, since physics below the object limits it too. At this moment
        // the nodes from index to the end are exactly its subtree.
        CheckPlacement(d, LimitsOf(index, nodes.Count));
    }

    void AddInstance(InstanceDescription d, int parent)
    {
        var plan = content.PlanFor(d.template, errors, d.templatePath);
        int root = nodes.Count;
        if (plan == null)
        {
            // An opaque node keeps the instance's place and name, so paths into it fail without a
            // second error. It has no components, and the instance is not queued, so its overrides
            // are skipped.
            nodes.Add(Placed(new NodePlan { name = d.template, tag = SceneObject.Untagged, active = true, scale = Vector2.One, opaque = true }, d, parent));
            return;
        }
        // Taken before anything is appended. With root 10 and componentBase 7, a template node 2
        // with parent 1 and firstComponent 3 becomes node 12 with parent 11 and firstComponent 10.
        int componentBase = componentTypes.Count;
        for (int i = 0; i < plan.nodes.Length; i++)
        {
            var n = plan.nodes[i];
            // The template's root hangs from the instance's parent; the others keep their place
            // relative to the root.
            n.parent = n.parent < 0 ? parent : n.parent + root;
            n.firstComponent += componentBase;
            // What came in by an instance is written, as far as this file goes, at the instance.
            n.path = d.path;
            nodes.Add(i == 0 ? Placed(n, d, parent) : n);
        }
        componentTypes.AddRange(plan.componentTypes);
        // The compiled binding keeps its template-relative indices and only the bases move. They
        // add up, so a template nested in a template lands correctly at each level.
        foreach (var b in plan.bindings) bindings.Add(b with { objectBase = b.objectBase + root, componentBase = b.componentBase + componentBase });
        instances.Add((d, root));
        CheckPlacement(d, LimitsOf(root, nodes.Count));
    }

    /// <summary>What the components of the objects in <c>nodes[from..to)</c> allow their placement.</summary>
    PlacementLimits? LimitsOf(int from, int to)
    {
        // Null means that no component in the range asks for a limit, and placement is free.
        PlacementLimits? limits = null;
        for (int i = from; i < to; i++)
            for (int c = nodes[i].firstComponent; c < nodes[i].firstComponent + nodes[i].componentCount; c++)
                limits = PlacementLimits.With(limits, componentTypes[c]);
        return limits;
    }

    /// <summary>The end of the subtree that starts at <paramref name="node"/>: depth-first, it is the nodes up to the next one outside it.</summary>
    int SubtreeEnd(int node)
    {
        // Needed for overrides, which run when other objects may follow the subtree. With 0 the
        // root, 1 and 3 its children and 2 a child of 1, the end for 1 is 3.
        int end = node + 1;
        while (end < nodes.Count && IsBelow(end, node)) end++;
        return end;
    }

    /// <summary>
    /// Climbs the parents; this ends because a parent's index is always lower than its child's. A
    /// node is not below itself.
    /// </summary>
    bool IsBelow(int node, int ancestor)
    {
        for (int p = nodes[node].parent; p >= 0; p = nodes[p].parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Checks only what this description writes itself, not values kept from a template. The
    /// results are dropped because the errors are already recorded.
    /// </summary>
    void CheckPlacement(NodeDescription d, PlacementLimits? limits)
    {
        if (limits is not { } l) return;
        if (d.position is { } position) l.CheckPosition(position, JsonText.Key(d.path, "position"), errors);
        if (d.scale is { } scale) l.CheckScale(scale, JsonText.Key(d.path, "scale"), errors);
    }

    /// <summary>What an instance sets replaces the template root's own; the rest stays the template's.</summary>
    static NodePlan Placed(NodePlan n, InstanceDescription d, int parent)
    {
        // Null means "not written", so an explicit false or 0 still replaces the template's value.
        n.parent = parent;
        if (d.name != null) n.name = d.name;
        if (d.tag != null) n.tag = d.tag;
        if (d.layer is { } layer) n.layer = layer;
        if (d.active is { } active) n.active = active;
        if (d.position is { } position) n.position = position;
        if (d.angle is { } angle) n.angle = angle;
        if (d.scale is { } scale) n.scale = scale;
        return n;
    }

    // ---- the bindings ----------------------------------------------------------------------------

    void BindFields(ComponentDescription d, int component)
    {
        var members = BindableMembers.Of(d.type);
        // A field that is not found or does not compile gets no binding, and the loop goes on to
        // check the rest.
        foreach (var field in d.fields)
        {
            var member = values.FindMember(members, d.type, field.key, field.path);
            if (member == null) continue;
            var value = values.Compile(field.value, member, field.path);
            // The component index already counts in this tree, so both bases are 0.
            if (value != null) bindings.Add(new BindingEntry(MakeBinding(component, d.type, member, value, field.path), 0, 0));
        }
    }

    /// <summary>What an override may set on an object of the instance instead of a component's field.</summary>
    const string ObjectProperties = "active, position, angle, scale, layer, tag";

    void BindOverrides(InstanceDescription d, int root)
    {
        // Every fault of an override names the instance it belongs to, beside the file and the path.
        string instance = d.name != null && d.name != d.template
            ? $"in the instance of {JsonText.Quote(d.template)} named {JsonText.Quote(d.name)}: "
            : $"in the instance of {JsonText.Quote(d.template)}: ";
        foreach (var o in d.overrides)
        {
            // Marks where this override's errors begin, so that the prefix is added to those
            // alone.
            int start = errors.count;
            BindOverride(o, root);
            errors.PrefixSince(start, instance);
        }
    }

    /// <summary>
    /// "Child/Path/Type.field" sets a field of the first component of that type on that object;
    /// "Child/Path.active" (or position, angle, scale, layer, tag) sets the object's own. Paths are
    /// relative to the instance's root; a component type's name wins over a child of the same name.
    /// </summary>
    void BindOverride(FieldDescription o, int root)
    {
        // "Arm/Hand/Joint.length" splits into the object "Arm/Hand", the type "Joint" and the
        // field "length". The last dot counts, so a type name may itself hold dots.
        int slash = o.key.LastIndexOf('/');
        string objectPath = slash < 0 ? "" : o.key[..slash];
        string last = o.key[(slash + 1)..];
        int dot = last.LastIndexOf('.');
        // Refuses a key with no dot, with nothing before it (".active") or with nothing after it
        // ("Joint.").
        if (dot <= 0 || dot == last.Length - 1)
        {
            errors.Add(o.path, $"an override key is \"Type.field\", \"Child/Path/Type.field\" or \"Child/Path.property\" ({ObjectProperties})");
            return;
        }
        string typeName = last[..dot], fieldName = last[(dot + 1)..];
        var type = content.types.Find(typeName);
        // No such type, so the last name is read as a child: "Arm/Hand.active" sets active on the
        // object "Arm/Hand".
        if (type == null && IsObjectProperty(fieldName))
        {
            string childPath = slash < 0 ? typeName : objectPath + "/" + typeName;
            if (Resolve(root, childPath, o.path, out int child)) OverrideObject(child, fieldName, o.value, o.path);
            return;
        }
        if (type == null)
        {
            string childPath = slash < 0 ? typeName : objectPath + "/" + typeName;
            // A trial lookup whose errors are thrown away, only to choose the message: if the
            // object exists the property is at fault, otherwise the type name is.
            if (Resolve(root, childPath, o.path, out _, new ErrorSink(errors.file, [])))
                errors.Add(o.path, $"{JsonText.Quote(fieldName)} is not a property an override can set on the object {JsonText.Quote(childPath)} (it sets {ObjectProperties})");
            else
                errors.Add(o.path, $"unknown component type {JsonText.Quote(typeName)}{JsonText.DidYouMean(typeName, content.types.names)}");
            return;
        }
        // An empty object path resolves to the instance's root.
        if (!Resolve(root, objectPath, o.path, out int node)) return;
        if (!ResolveComponent(node, objectPath, type, o.path, errors, out int component)) return;
        // May be a class derived from the type the key names, so members are looked up on what is
        // really there.
        var actual = componentTypes[component];
        var member = values.FindMember(BindableMembers.Of(actual), actual, fieldName, o.path);
        if (member == null) return;
        // The value is written in this file, so its references resolve here, not in the template.
        var value = values.Compile(o.value, member, o.path);
        if (value == null) return;
        Replace(new BindingEntry(MakeBinding(component, actual, member, value, o.path), 0, 0));
    }

    static bool IsObjectProperty(string name) => name is "active" or "position" or "angle" or "scale" or "layer" or "tag";

    /// <summary>
    /// A value that cannot be read or is out of range leaves the property as it was.
    /// </summary>
    void OverrideObject(int node, string property, System.Text.Json.JsonElement value, string path)
    {
        var n = nodes[node];
        switch (property)
        {
            case "active": if (JsonRead.Bool(value, path, errors, out bool active)) n.active = active; break;
            // The limits cover everything below the object as well, and no limits means any
            // position is accepted.
            case "position":
                if (JsonRead.Vector3(value, path, errors, out Vector3 position)
                    && (LimitsOf(node, SubtreeEnd(node)) is not { } near || near.CheckPosition(position, path, errors))) n.position = position;
                break;
            case "angle": if (JsonRead.Float(value, path, errors, out float angle)) n.angle = angle; break;
            case "scale":
                if (JsonRead.Vector2(value, path, errors, out Vector2 scale)
                    && (LimitsOf(node, SubtreeEnd(node)) is not { } sized || sized.CheckScale(scale, path, errors))) n.scale = scale;
                break;
            // Layers run from 0 to 31, both included.
            case "layer": if (JsonRead.Int(value, path, errors, out int layer, 0, 31)) n.layer = layer; break;
            case "tag": if (JsonRead.String(value, path, errors, out var tag)) n.tag = tag; break;
        }
        nodes[node] = n;
    }

    /// <summary>Puts an override in place of the template's binding of the same field, or after the others.</summary>
    void Replace(BindingEntry entry)
    {
        // Built once, after the file's own fields and all template bindings are in, and kept up to
        // date below. Keys use the component's index in the whole tree, base included.
        if (bindingAt == null)
        {
            bindingAt = new Dictionary<(int, string), int>();
            for (int i = 0; i < bindings.Count; i++) bindingAt[(bindings[i].componentBase + bindings[i].binding.component, bindings[i].binding.member)] = i;
        }
        // Relies on the entry's bases being 0, as BindOverride makes them.
        var key = (entry.binding.component, entry.binding.member);
        // Replacing in place keeps the order of the others; when two overrides set the same field,
        // the later one wins.
        if (bindingAt.TryGetValue(key, out int at)) bindings[at] = entry;
        else
        {
            bindingAt[key] = bindings.Count;
            bindings.Add(entry);
        }
    }

    /// <summary>
    /// The member's type is known only at run time, so the generic method is closed and called by
    /// reflection; an exception inside it arrives wrapped in TargetInvocationException.
    /// </summary>
    Binding MakeBinding(int component, Type owner, BindableMember member, ValueNode value, string jsonPath) =>
        (Binding)BindingMethod.MakeGenericMethod(member.type).Invoke(null, [component, owner, member, value, errors.file, jsonPath])!;

    /// <summary>
    /// The value must have been compiled for this same member, or the cast to ValueNode&lt;T&gt;
    /// fails.
    /// </summary>
    static Binding BindingOf<T>(int component, Type owner, BindableMember member, ValueNode value, string file, string jsonPath) =>
        new Binding<T>(component, member.name, file, jsonPath, BindableMembers.ComponentSetter<T>(owner, member), (ValueNode<T>)value);

    // ---- reference paths -------------------------------------------------------------------------

    public bool ResolveObject(string path, string jsonPath, ErrorSink sink, out int node)
    {
        // A template's paths start at its root; a scene's first name is one of its root objects.
        if (!Resolve(isScene ? -1 : 0, path, jsonPath, out node, sink)) return false;
        // Still -1 when a scene path has no real name in it, such as "." or an empty one.
        if (node >= 0) return true;
        sink.Add(jsonPath, "a path in a scene starts with the name of one of its root objects");
        return false;
    }

    /// <summary>
    /// Walks down by name from a node, or from the scene's top level when from is -1. On false,
    /// node is only where the walk stopped. Without a sink, errors go to the compiler's own.
    /// </summary>
    bool Resolve(int from, string path, string jsonPath, out int node, ErrorSink? sink = null)
    {
        node = from;
        foreach (var segment in path.Split('/'))
        {
            // Extra slashes and dots do not matter: "./Arm//Hand" is "Arm/Hand".
            if (segment.Length == 0 || segment == ".") continue;
            // Tested only before stepping further, so a path that ends at an opaque node does
            // resolve.
            if (node >= 0 && nodes[node].opaque) return false;
            int child = FindChild(node, segment);
            if (child < 0)
            {
                string where = node < 0 ? $"the scene has no root object {JsonText.Quote(segment)}"
                    : $"{JsonText.Quote(nodes[node].name)} has no child {JsonText.Quote(segment)}";
                (sink ?? errors).Add(jsonPath, $"path {JsonText.Quote(path)} does not resolve: {where}");
                return false;
            }
            node = child;
        }
        return true;
    }

    /// <summary>
    /// Children come after their parent, so the search starts just past it; for -1 that is node 0.
    /// Names must match in case, and of siblings with the same name the first wins.
    /// </summary>
    int FindChild(int parent, string name)
    {
        for (int i = parent + 1; i < nodes.Count; i++)
            if (nodes[i].parent == parent && nodes[i].name == name) return i;
        return -1;
    }

    /// <summary>
    /// A derived class or an implementation of an interface also matches, and the first in the
    /// object's order is taken. An opaque object fails without an error.
    /// </summary>
    public bool ResolveComponent(int node, string path, Type type, string jsonPath, ErrorSink sink, out int component)
    {
        var n = nodes[node];
        component = -1;
        if (n.opaque) return false;
        for (int c = n.firstComponent; c < n.firstComponent + n.componentCount; c++)
            if (type.IsAssignableFrom(componentTypes[c])) { component = c; return true; }
        // A path with no names in it would read badly in quotes, so the root is named instead.
        string shown = path.Trim('/') is "" or "." ? $"the root object {JsonText.Quote(n.name)}" : $"object {JsonText.Quote(path)}";
        sink.Add(jsonPath, $"{shown} has no {type.Name} component");
        return false;
    }

    public Type ComponentType(int component) => componentTypes[component];
}
