/*
 * Turns JSON into a tree of ValueNode objects, driven by the target type. The Compile that takes a
 * type handles single values and sends lists, arrays and records to Sequence and Record, which
 * come back to Compile for their items and members. Record members go through the Compile that
 * takes a BindableMember, so text keys and ranges are checked inside nested records as well. A
 * null result means failure, and containers go on after a bad part so that one pass gathers more
 * errors. References compile to indices into the tree, since the objects exist only once a build
 * runs.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Content;

/// <summary>
/// Compiles a JSON value into a <see cref="ValueNode"/> of a field's type, checking it fully: kinds,
/// ranges, enum members, sprite and template names, reference paths. Returns null after writing the
/// error.
/// </summary>
internal sealed partial class ValueCompiler
{
    readonly ContentCompiler content;
    readonly ErrorSink errors;
    /// <summary>
    /// Turns reference paths into object and component indices of the tree being compiled; the
    /// nodes keep those indices.
    /// </summary>
    readonly IReferenceScope scope;

    public ValueCompiler(ContentCompiler content, ErrorSink errors, IReferenceScope scope)
    {
        this.content = content;
        this.errors = errors;
        this.scope = scope;
    }

    /// <summary>
    /// Keeps the content and scope but writes elsewhere, which lets a caller try a compilation and
    /// drop its errors.
    /// </summary>
    ValueCompiler WithErrors(ErrorSink other) => new(content, other, scope);

    /// <summary>Compiles the value content gives a member, then holds its numbers to the member's <see cref="ContentRangeAttribute"/>.</summary>
    public ValueNode? Compile(JsonElement e, BindableMember m, string path)
    {
        // The type check comes first, so the text and range checks below read JSON already known
        // to have the right shape and a misfit is reported once, as a type error.
        var node = Compile(e, m.type, path);
        if (node != null && m.namesText && !TextKnown(e, path)) return null;
        if (node == null || m.range == null) return node;
        return InRange(e, m.range, IsIntegral(m.type), path) ? node : null;
    }

    public ValueNode? Compile(JsonElement e, Type t, string path)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // Null is settled before any other branch: a reference type or a nullable takes it as a
        // constant, while a plain value type such as int refuses it.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || underlying != null) return Constant(t, null);
            errors.Add(path, JsonText.Expected(Words(t), e));
            return null;
        }
        if (underlying != null)
        {
            // The value is compiled as the underlying type and then wrapped: 5 for an int? becomes
            // a ConstantNode<int> inside a NullableNode<int>.
            var inner = Compile(e, underlying, path);
            return inner == null ? null : (ValueNode)Activator.CreateInstance(typeof(NullableNode<>).MakeGenericType(underlying), inner)!;
        }

        if (t == typeof(int)) return JsonRead.Int(e, path, errors, out int i) ? new ConstantNode<int>(i) : null;
        if (t == typeof(float)) return JsonRead.Float(e, path, errors, out float f) ? new ConstantNode<float>(f) : null;
        if (t == typeof(double)) return JsonRead.Double(e, path, errors, out double d) ? new ConstantNode<double>(d) : null;
        if (t == typeof(bool)) return JsonRead.Bool(e, path, errors, out bool b) ? new ConstantNode<bool>(b) : null;
        if (t == typeof(string)) return JsonRead.String(e, path, errors, out string s) ? new ConstantNode<string>(s) : null;
        if (t.IsEnum) return EnumMember(e, t, path);
        if (t == typeof(Vector2)) return JsonRead.Vector2(e, path, errors, out var v2) ? new ConstantNode<Vector2>(v2) : null;
        if (t == typeof(Vector3)) return JsonRead.Vector3(e, path, errors, out var v3) ? new ConstantNode<Vector3>(v3) : null;
        if (t == typeof(Color)) return JsonRead.Color(e, path, errors, out var c) ? new ConstantNode<Color>(c) : null;
        if (t == typeof(Sprite)) return SpriteByName(e, path);
        if (t == typeof(Template)) return TemplateByName(e, path);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return Reference(e, t, path);
        if (t == typeof(UIEvent)) return Event(e, path);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Sequence(e, t, t.GetGenericArguments()[0], typeof(ListNode<>), path);
        if (t.IsSZArray) return Sequence(e, t, t.GetElementType()!, typeof(ArrayNode<>), path);
        // Records must come last. IsRecord does not rule out enums, Sprite, UIEvent or an array of
        // a game type, so the branches above have to catch those first, or they would be read as
        // objects with members.
        if (IsRecord(t)) return Record(e, t, path);
        errors.Add(path, $"content cannot set a value of type {TypeNames.Of(t)}");
        return null;
    }

    /// <summary>What content writes for a value of this type, for "expected ...".</summary>
    public static string Words(Type t)
    {
        // The branches mirror those of Compile. A type handled there but not here falls through to
        // "an object (...)", which would mislead in an error line. Nullables recurse, so bool?
        // gives "true or false or null".
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return Words(underlying) + " or null";
        if (t == typeof(int)) return JsonRead.IntegerWords;
        if (t == typeof(float) || t == typeof(double)) return JsonRead.NumberWords;
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a string";
        if (t.IsEnum) return $"a {t.Name} member name";
        if (t == typeof(Vector2)) return JsonRead.Vector2Words;
        if (t == typeof(Vector3)) return JsonRead.Vector3Words;
        if (t == typeof(Color)) return JsonRead.ColorWords;
        if (t == typeof(Sprite)) return "a sprite name";
        if (t == typeof(Template)) return "{\"template\": name}";
        if (t == typeof(SceneObject) || t == typeof(Transform)) return "{\"ref\": path}";
        if (typeof(Component).IsAssignableFrom(t)) return "{\"ref\": path, \"component\"?: type}";
        if (t == typeof(UIEvent)) return "a call {\"target\", \"component\", \"method\", \"args\"?} or an array of calls";
        if (t.IsSZArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "an array";
        return $"an object ({TypeNames.Of(t)})";
    }

    /// <summary>
    /// The node type is known only at run time, hence the reflection. Because value is declared as
    /// object, a null still goes in as one constructor argument and is not taken for a missing
    /// argument list.
    /// </summary>
    static ValueNode Constant(Type t, object? value) => (ValueNode)Activator.CreateInstance(typeof(ConstantNode<>).MakeGenericType(t), value)!;

    ValueNode? EnumMember(JsonElement e, Type t, string path)
    {
        if (e.ValueKind != JsonValueKind.String) { errors.Add(path, JsonText.Expected(Words(t), e)); return null; }
        string name = e.GetString()!;
        var names = Enum.GetNames(t);
        // The exact name is required before parsing, because Enum.Parse alone would also take
        // numbers such as "3" and comma-separated lists. The comparison is case-sensitive, so
        // "red" does not match Red.
        if (Array.IndexOf(names, name) < 0)
        {
            errors.Add(path, $"{t.Name} has no member {JsonText.Quote(name)} (it has {string.Join(", ", names)})");
            return null;
        }
        return Constant(t, Enum.Parse(t, name));
    }

    ValueNode? SpriteByName(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) { errors.Add(path, JsonText.Expected("a sprite name", e)); return null; }
        string name = e.GetString()!;
        var sprite = content.sprites.Find(name);
        if (sprite != null) return new ConstantNode<Sprite>(sprite);
        // A sprite that exists but was refused gets its reason, so the author is not sent looking
        // for a spelling mistake.
        if (content.sprites.RefusalOf(name) is string why) { errors.Add(path, $"sprite {JsonText.Quote(name)} was refused: {why}"); return null; }
        errors.Add(path, $"unknown sprite {JsonText.Quote(name)}{JsonText.DidYouMean(name, content.sprites.all.Select(s => s.name))}");
        return null;
    }

    ValueNode? TemplateByName(JsonElement e, string path)
    {
        if (!SingleKeyObject(e, "template", path, out var nameValue)) return null;
        if (!JsonRead.String(nameValue, JsonText.Key(path, "template"), errors, out string name)) return null;
        // Only the template object is needed here, not its compiled tree, so templates may name each other freely.
        if (content.TryFindTemplate(name, out var template)) return new ConstantNode<Template>(template!);
        // A name that content reports as broken gives null without an error line here, so a null
        // result does not prove that this sink has grown.
        if (!content.IsBroken(name))
            errors.Add(path, $"unknown template {JsonText.Quote(name)}{JsonText.DidYouMean(name, content.templateNames)}");
        return null;
    }

    /// <summary>
    /// An extra key makes the result false even when the wanted key is present, so value may be
    /// used only after a true result.
    /// </summary>
    bool SingleKeyObject(JsonElement e, string key, string path, out JsonElement value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(path, JsonText.Expected($"{{\"{key}\": ...}}", e)); return false; }
        bool found = false, ok = true;
        foreach (var p in JsonText.Properties(e, path, errors))
        {
            if (p.Name == key) { value = p.Value; found = true; }
            else { errors.Add(JsonText.Key(path, p.Name), $"unknown key (only \"{key}\" goes here)"); ok = false; }
        }
        if (!found) { errors.Add(path, $"missing \"{key}\""); return false; }
        return ok;
    }

    bool TextKnown(JsonElement e, string path)
    {
        // Only a non-empty string is looked up. A null has already been accepted by the type check
        // and names no text, so it passes.
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } key || content.texts.Contains(key)) return true;
        errors.Add(path, $"there is no text {JsonText.Quote(key)} in {TextTable.FileName}{JsonText.DidYouMean(key, content.texts.keys)}");
        return false;
    }

    // ---- ranges ------------------------------------------------------------------------------

    /// <summary>
    /// Every number in an already compiled value: the value itself, or the items of its arrays at any
    /// depth (vectors, lists, lists of vectors). Objects are records, whose members carry their own ranges.
    /// </summary>
    bool InRange(JsonElement e, ContentRangeAttribute range, bool integral, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // The number is read from the JSON again, as the compiled node does not expose it
                // here.
                if (range.Contains(e.GetDouble())) return true;
                errors.Add(path, $"expected {(integral ? "an integer" : "a number")} {range}, got {e.GetRawText()}");
                return false;
            case JsonValueKind.Array:
                bool ok = true;
                int i = 0;
                // Uses &= and not &&, so the items after a failure are still checked: with a range
                // of 0 to 10, [5, -1, 20] reports both index 1 and index 2.
                foreach (var item in e.EnumerateArray()) ok &= InRange(item, range, integral, JsonText.Index(path, i++));
                return ok;
            default:
                // Null, strings, booleans and objects hold no number to check at this level and
                // pass.
                return true;
        }
    }

    /// <summary>Whether the numbers of a value of this type are integers: an int, or a list, array or nullable of them.</summary>
    static bool IsIntegral(Type t)
    {
        // Strips one layer per turn until none is left: List<int?[]> goes to int?[], int? and int,
        // and gives true, while Vector2 stops at once and gives false.
        while (true)
        {
            if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
            else if (t.IsSZArray) t = t.GetElementType()!;
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
            else return t == typeof(int);
        }
    }

    // ---- references --------------------------------------------------------------------------

    ValueNode? Reference(JsonElement e, Type t, string path)
    {
        // Decides whether a "component" key is allowed; for other targets that key falls to the
        // default case and is refused as unknown.
        bool toComponent = typeof(Component).IsAssignableFrom(t);
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(path, JsonText.Expected(Words(t), e)); return null; }
        string? target = null;
        Type componentType = t;
        bool ok = true;
        foreach (var p in JsonText.Properties(e, path, errors))
        {
            string at = JsonText.Key(path, p.Name);
            switch (p.Name)
            {
                case "ref":
                    if (JsonRead.String(p.Value, at, errors, out var s)) target = s; else ok = false;
                    break;
                case "component" when toComponent:
                    ok &= NamedComponentType(p.Value, at, t, out componentType);
                    break;
                default:
                    errors.Add(at, toComponent ? "unknown key (a reference takes ref, component)" : "unknown key (a reference takes ref)");
                    ok = false;
                    break;
            }
        }
        if (target == null)
        {
            // When ok is false an error has already been written, perhaps for "ref" itself, so the
            // key is called missing only if nothing else went wrong.
            if (ok) errors.Add(path, "missing \"ref\"");
            return null;
        }
        if (!ok || !scope.ResolveObject(target, path, errors, out int node)) return null;
        if (t == typeof(SceneObject)) return new ObjectReferenceNode(node);
        if (t == typeof(Transform)) return new TransformReferenceNode(node);
        // The search uses the type named by "component" if there is one, but the node below is
        // made for the field's own type t. A field of a base type can thus pick out a derived
        // component and still get a node that its setter accepts.
        if (!scope.ResolveComponent(node, target, componentType, path, errors, out int component)) return null;
        return (ValueNode)Activator.CreateInstance(typeof(ComponentReferenceNode<>).MakeGenericType(t), component)!;
    }

    /// <summary>A "component" key: a known component type that fits <paramref name="required"/>.</summary>
    bool NamedComponentType(JsonElement e, string path, Type required, out Type type)
    {
        // Gives the out parameter a value for the failing paths; the caller gives up before using
        // it then.
        type = required;
        if (!JsonRead.String(e, path, errors, out string name)) return false;
        var found = content.types.Find(name);
        if (found == null)
        {
            errors.Add(path, $"unknown component type {JsonText.Quote(name)}{JsonText.DidYouMean(name, content.types.names)}");
            return false;
        }
        if (!required.IsAssignableFrom(found))
        {
            errors.Add(path, $"a {found.Name} is not a {required.Name}");
            return false;
        }
        type = found;
        return true;
    }

    // ---- lists, arrays and records -----------------------------------------------------------

    ValueNode? Sequence(JsonElement e, Type t, Type element, Type nodeType, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) { errors.Add(path, JsonText.Expected($"an array ({TypeNames.Of(t)})", e)); return null; }
        // The array's element type must be ValueNode<element> exactly as the list and array nodes
        // take it, and that type is known only at run time. Slots of failed items stay null, but
        // then no node is made.
        var items = Array.CreateInstance(typeof(ValueNode<>).MakeGenericType(element), e.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var node = Compile(item, element, JsonText.Index(path, i));
            if (node == null) ok = false; else items.SetValue(node, i);
            i++;
        }
        // The variable is declared as Array, so it reaches the constructor as one argument instead
        // of being spread over several.
        return ok ? (ValueNode)Activator.CreateInstance(nodeType.MakeGenericType(element), items)! : null;
    }

    /// <summary>
    /// Accepts concrete classes and structs whose members content may fill in. The System test also
    /// covers System.Numerics, so Vector2 and Vector3 compile only thanks to their own branches in
    /// Compile.
    /// </summary>
    static bool IsRecord(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !t.IsByRef && !t.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)
        && t != typeof(SceneObject) && t != typeof(Transform) && !typeof(Template).IsAssignableFrom(t)
        // The framework's own types (dictionaries, streams) are not level data.
        && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>
    /// Both lookups go by name and binding flags: RecordOf has to stay a non-public instance
    /// method, AssignmentOf a non-public static one, and neither may gain an overload, or the
    /// lookup fails when the class is first used.
    /// </summary>
    static readonly MethodInfo RecordMethod = typeof(ValueCompiler).GetMethod(nameof(RecordOf), BindingFlags.Instance | BindingFlags.NonPublic)!;
    static readonly MethodInfo AssignmentMethod = typeof(ValueCompiler).GetMethod(nameof(AssignmentOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Crosses from a runtime type to the generic RecordOf&lt;T&gt;. An exception thrown in there
    /// arrives wrapped in a TargetInvocationException.
    /// </summary>
    ValueNode? Record(JsonElement e, Type t, string path) =>
        (ValueNode?)RecordMethod.MakeGenericMethod(t).Invoke(this, [e, path]);

    ValueNode? RecordOf<T>(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(path, JsonText.Expected(Words(typeof(T)), e)); return null; }
        var make = BindableMembers.Factory<T>();
        if (make == null)
        {
            errors.Add(path, $"content cannot make a {TypeNames.Of(typeof(T))}: it has no parameterless constructor");
            return null;
        }
        // Only members named in the JSON get an assignment; the others keep what the factory gives
        // them.
        var members = BindableMembers.Of(typeof(T));
        var assignments = new List<MemberAssignment<T>>();
        bool ok = true;
        foreach (var p in JsonText.Properties(e, path, errors))
        {
            string at = JsonText.Key(path, p.Name);
            var m = FindMember(members, typeof(T), p.Name, at);
            var node = m == null ? null : Compile(p.Value, m, at);
            // Covers both an unusable member and a bad value. The loop goes on so the remaining
            // keys are checked too.
            if (node == null) { ok = false; continue; }
            // The member's type becomes TValue, which has to be the type its node was compiled
            // for, since AssignmentOf casts the node to ValueNode<TValue>.
            assignments.Add((MemberAssignment<T>)AssignmentMethod.MakeGenericMethod(typeof(T), m!.type).Invoke(null, [m, node])!);
        }
        return ok ? new RecordNode<T>(make, assignments.ToArray()) : null;
    }

    static MemberAssignment<T> AssignmentOf<T, TValue>(BindableMember m, ValueNode node) =>
        new MemberAssignment<T, TValue>(BindableMembers.RecordSetter<T, TValue>(m), (ValueNode<TValue>)node);

    /// <summary>The member content names; null after writing why it cannot be set.</summary>
    public BindableMember? FindMember(Dictionary<string, BindableMember> members, Type owner, string name, string path)
    {
        if (!members.TryGetValue(name, out var m))
        {
            errors.Add(path, $"{TypeNames.Of(owner)} has no field or property {JsonText.Quote(name)}{JsonText.DidYouMean(name, members.Keys)}");
            return null;
        }
        // Such members stay in the dictionary so that the message can give the reason, which
        // follows the member's name as the rest of the sentence, instead of claiming the member
        // does not exist.
        if (m.notWritable != null)
        {
            errors.Add(path, $"{TypeNames.Of(owner)}.{name} {m.notWritable}");
            return null;
        }
        return m;
    }
}
