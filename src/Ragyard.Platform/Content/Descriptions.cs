using System.Numerics;
using System.Text.Json;

namespace Ragyard.Platform.Content;

// What a content file says, checked for shape but not yet bound to the component types' fields. The
// field values stay JSON until the binding plans are compiled, when every template's name is known.

/// <summary>An entry of a tree: a plain object or an instance of a template. Unset placement stays null.</summary>
internal abstract class NodeDescription
{
    public required string path;
    public string? name;
    public string? tag;
    public int? layer;
    public bool? active;
    public Vector3? position;
    public float? angle;
    public Vector2? scale;
}

internal sealed class ObjectDescription : NodeDescription
{
    public readonly List<ComponentDescription> components = new();
    public readonly List<NodeDescription> children = new();
}

internal sealed class InstanceDescription : NodeDescription
{
    public required string template;
    public required string templatePath;
    public readonly List<FieldDescription> overrides = new();
}

internal sealed class ComponentDescription
{
    public required Type type;
    public required string path;
    public readonly List<FieldDescription> fields = new();
}

/// <summary>A key and its value as written: a field of a component, or an override key of an instance.</summary>
internal readonly record struct FieldDescription(string key, JsonElement value, string path);
