/*
 * Walks the JSON of one content file and builds a tree of descriptions, going from ParseNode to an
 * object or an instance and back through the children. Problems go to the sink with their JSON
 * path and parsing continues, so one pass can report many. A description is dropped only when it
 * cannot stand at all; a bad value otherwise leaves its property unset. Component fields and
 * overrides are passed on as raw JsonElement values, so the document must stay open until they
 * have been bound.
 */
using System.Numerics;
using System.Text.Json;

namespace Ragyard.Platform.Content;

/// <summary>
/// Turns the JSON of a template or a scene into descriptions, checking every key and the placement
/// values. Component field values are checked later, against the component's fields.
/// </summary>
internal sealed class ContentParser
{
    /// <summary>
    /// Only the text of an error message. The accepted keys are the cases in ParseObject and
    /// ReadCommon, so a new key must be added in both places.
    /// </summary>
    const string ObjectKeys = "name, tag, layer, active, position, angle, scale, components, children";
    /// <summary>
    /// Error text as well, to be kept in step with ParseInstance and ReadCommon.
    /// </summary>
    const string InstanceKeys = "instance, name, tag, layer, active, position, angle, scale, overrides";

    readonly ErrorSink errors;
    readonly ComponentTypes types;

    public ContentParser(ErrorSink errors, ComponentTypes types)
    {
        this.errors = errors;
        this.types = types;
    }

    /// <summary>An object or an instance; null when it is too broken to place in a tree.</summary>
    public NodeDescription? ParseNode(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(path, JsonText.Expected("an object or an instance {\"instance\": template name}", e));
            return null;
        }
        // The presence of the key decides, not its value. An entry with "instance": 5 is read as
        // an instance and gets an error for the 5, and "components" beside it is an unknown key.
        return e.TryGetProperty("instance", out _) ? ParseInstance(e, path) : ParseObject(e, path);
    }

    /// <summary>
    /// Gives a description even when keys or values are wrong, so the components and children below
    /// are still checked.
    /// </summary>
    ObjectDescription? ParseObject(JsonElement e, string path)
    {
        var d = new ObjectDescription { path = path };
        bool named = false;
        foreach (var p in JsonText.Properties(e, path, errors))
        {
            string at = JsonText.Key(path, p.Name);
            switch (p.Name)
            {
                // Marked as named before the value is checked, so a refused name gets one error
                // and not a "missing" error too.
                case "name": named = true; d.name = ReadName(p.Value, at); break;
                case "components": ReadComponents(p.Value, at, d.components); break;
                case "children": ReadChildren(p.Value, at, d.children); break;
                default:
                    if (!ReadCommon(p, at, d)) errors.Add(at, $"unknown key (an object takes {ObjectKeys})");
                    break;
            }
        }
        if (!named) errors.Add(path, "missing \"name\"");
        // ReadName refuses empty names, so an empty string here can only mean that no usable name
        // was given. ReadTemplate relies on this to spot a broken root.
        d.name ??= "";
        return d;
    }

    /// <summary>
    /// Called only when the "instance" key exists, so there is no check for its absence. The name
    /// is optional and stays null when not written.
    /// </summary>
    InstanceDescription ParseInstance(JsonElement e, string path)
    {
        string template = "";
        // Stored with the description, so a later error about the template can point at this key
        // and not at the whole entry.
        string templatePath = JsonText.Key(path, "instance");
        var d = new InstanceDescription { path = path, template = "", templatePath = templatePath };
        foreach (var p in JsonText.Properties(e, path, errors))
        {
            string at = JsonText.Key(path, p.Name);
            switch (p.Name)
            {
                case "instance":
                    if (JsonRead.String(p.Value, at, errors, out template) && template.Length == 0)
                        errors.Add(at, "a template name cannot be empty");
                    break;
                case "name": d.name = ReadName(p.Value, at); break;
                case "overrides":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        errors.Add(at, JsonText.Expected("an object {\"Child/Path/Type.field\": value}", p.Value));
                        break;
                    }
                    // Override keys are kept whole. Whether the child path, type and field exist
                    // cannot be told here, as the named template may not have been read yet.
                    foreach (var o in JsonText.Properties(p.Value, at, errors))
                        d.overrides.Add(new FieldDescription(o.Name, o.Value, JsonText.Key(at, o.Name)));
                    break;
                default:
                    if (!ReadCommon(p, at, d)) errors.Add(at, $"unknown key (an instance takes {InstanceKeys})");
                    break;
            }
        }
        d.template = template;
        return d;
    }

    /// <summary>The keys objects and instances share; false when the key is none of them.</summary>
    bool ReadCommon(JsonProperty p, string at, NodeDescription d)
    {
        // True means the key is known, not that its value was good. A bad value is reported by the
        // read helper and leaves the property null, and the caller must not call the key unknown
        // on top of that.
        switch (p.Name)
        {
            case "tag":
                if (JsonRead.String(p.Value, at, errors, out var tag)) d.tag = tag;
                return true;
            case "layer":
                // Layers run from 0 to 31, both included; 32 is an error and leaves the layer
                // unset.
                if (JsonRead.Int(p.Value, at, errors, out int layer, 0, 31)) d.layer = layer;
                return true;
            case "active":
                if (JsonRead.Bool(p.Value, at, errors, out bool active)) d.active = active;
                return true;
            case "position":
                if (JsonRead.Vector3(p.Value, at, errors, out Vector3 position)) d.position = position;
                return true;
            case "angle":
                if (JsonRead.Float(p.Value, at, errors, out float angle)) d.angle = angle;
                return true;
            case "scale":
                if (JsonRead.Vector2(p.Value, at, errors, out Vector2 scale)) d.scale = scale;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Null means the name was refused and the error already added, so callers need not report it.
    /// </summary>
    string? ReadName(JsonElement e, string at)
    {
        if (!JsonRead.String(e, at, errors, out var name)) return null;
        if (name.Length == 0) { errors.Add(at, "a name cannot be empty"); return null; }
        // Reference paths split at '/', so a name holding one could never be reached.
        if (name.Contains('/')) { errors.Add(at, $"a name cannot hold '/' ({JsonText.Quote(name)})"); return null; }
        return name;
    }

    /// <summary>
    /// Appends the children in file order and recurses through ParseNode, so nesting follows the
    /// JSON. A refused child is left out but still uses up its index, which keeps the later paths
    /// right.
    /// </summary>
    void ReadChildren(JsonElement e, string at, List<NodeDescription> into)
    {
        if (e.ValueKind != JsonValueKind.Array) { errors.Add(at, JsonText.Expected("an array of objects and instances", e)); return; }
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var child = ParseNode(item, JsonText.Index(at, i++));
            if (child != null) into.Add(child);
        }
    }

    void ReadComponents(JsonElement e, string at, List<ComponentDescription> into)
    {
        if (e.ValueKind != JsonValueKind.Array) { errors.Add(at, JsonText.Expected("an array of components {\"type\": name, ...}", e)); return; }
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string path = JsonText.Index(at, i++);
            var c = ParseComponent(item, path);
            if (c != null) into.Add(c);
        }
    }

    /// <summary>
    /// Null drops the component, and its other keys go unchecked, because without a known type
    /// there are no fields to check them against. The type is looked up first, so it may stand
    /// anywhere among the keys.
    /// </summary>
    ComponentDescription? ParseComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(path, JsonText.Expected("a component {\"type\": name, ...}", e)); return null; }
        if (!e.TryGetProperty("type", out var typeName)) { errors.Add(path, "missing \"type\""); return null; }
        string typePath = JsonText.Key(path, "type");
        if (!JsonRead.String(typeName, typePath, errors, out var name)) return null;
        var type = types.Find(name);
        if (type == null)
        {
            errors.Add(typePath, $"unknown component type {JsonText.Quote(name)}{JsonText.DidYouMean(name, types.names)}");
            return null;
        }
        var c = new ComponentDescription { type = type, path = path };
        // Field names are not verified here: a misspelt one is stored like the others, with its
        // path, for the binding step to judge.
        foreach (var p in JsonText.Properties(e, path, errors))
            if (p.Name != "type") c.fields.Add(new FieldDescription(p.Name, p.Value, JsonText.Key(path, p.Name)));
        return c;
    }
}
