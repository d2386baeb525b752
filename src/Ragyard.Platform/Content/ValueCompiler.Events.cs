/*
 * Compiles the JSON of a UI event into a plan once, then creates a fresh UIEvent from that plan
 * for each build. Event gathers the calls, and Call resolves target, component and method to a
 * component index and an invoker, with arguments compiled by the same Compile that serves field
 * values. The resulting EventNode holds EventCallPlan objects and no components; those are looked
 * up by index in the BuildFrame given to Create. Method lookup and overload choice therefore
 * happen while compiling, not while building.
 */
using System.Reflection;
using System.Text.Json;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Content;

// UI events: {"target": path, "component": type, "method": name, "args"?: [...]}, one or an array.
internal sealed partial class ValueCompiler
{
    const BindingFlags DeclaredMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Goes on after a bad call so that later calls get their errors reported too, but one bad call
    /// is enough to give no node. An empty array is valid and yields an event without calls.
    /// </summary>
    ValueNode? Event(JsonElement e, string path)
    {
        var calls = new List<EventCallPlan>();
        bool ok = true;
        if (e.ValueKind == JsonValueKind.Object)
        {
            var call = Call(e, path);
            if (call == null) ok = false; else calls.Add(call);
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var call = Call(item, JsonText.Index(path, i++));
                if (call == null) ok = false; else calls.Add(call);
            }
        }
        else
        {
            errors.Add(path, JsonText.Expected(Words(typeof(UIEvent)), e));
            return null;
        }
        return ok ? new EventNode(calls.ToArray()) : null;
    }

    /// <summary>
    /// Works in stages, since each needs the one before: read the keys, resolve the object, then
    /// its component, then pick a method by argument count and types.
    /// </summary>
    EventCallPlan? Call(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(path, JsonText.Expected("a call {\"target\", \"component\", \"method\", \"args\"?}", e)); return null; }
        string? target = null, componentName = null, methodName = null;
        JsonElement? args = null;
        bool ok = true;
        foreach (var p in JsonText.Properties(e, path, errors))
        {
            string at = JsonText.Key(path, p.Name);
            switch (p.Name)
            {
                case "target": ok &= JsonRead.String(p.Value, at, errors, out var t); target = t; break;
                case "component": ok &= JsonRead.String(p.Value, at, errors, out var c); componentName = c; break;
                case "method": ok &= JsonRead.String(p.Value, at, errors, out var m); methodName = m; break;
                case "args":
                    if (p.Value.ValueKind == JsonValueKind.Array) args = p.Value;
                    else { errors.Add(at, JsonText.Expected("an array of arguments", p.Value)); ok = false; }
                    break;
                default: errors.Add(at, "unknown key (a call takes target, component, method, args)"); ok = false; break;
            }
        }
        if (!ok) return null;
        // Reached only when the keys present were well formed, so a bad value is not also reported
        // as missing. The absent keys are all named before giving up.
        foreach (var (key, value) in new[] { ("target", target), ("component", componentName), ("method", methodName) })
            if (value == null) { errors.Add(path, $"missing \"{key}\""); ok = false; }
        if (!ok) return null;

        string componentPath = JsonText.Key(path, "component");
        var type = content.types.Find(componentName!);
        if (type == null)
        {
            errors.Add(componentPath, $"unknown component type {JsonText.Quote(componentName!)}{JsonText.DidYouMean(componentName!, content.types.names)}");
            return null;
        }
        if (!scope.ResolveObject(target!, JsonText.Key(path, "target"), errors, out int node)) return null;
        if (!scope.ResolveComponent(node, target!, type, componentPath, errors, out int component)) return null;

        string methodPath = JsonText.Key(path, "method");
        // Searches the type the scope gives for the resolved component, not the type named in the
        // content, because the two can differ.
        var candidates = Methods(scope.ComponentType(component), methodName!);
        if (candidates.Count == 0)
        {
            errors.Add(methodPath, $"{type.Name} has no method {JsonText.Quote(methodName!)}{JsonText.DidYouMean(methodName!, MethodNames(scope.ComponentType(component)))}");
            return null;
        }

        // A missing "args" and an empty array both count as zero.
        int count = args?.GetArrayLength() ?? 0;
        if (count == 0)
        {
            // Without arguments: a method that takes none, else one that takes the event's value.
            var none = candidates.Find(m => m.GetParameters().Length == 0);
            if (none != null) return new EventCallPlan(component, EventInvokers.NoArguments(none), null);
            var one = candidates.Find(m => m.GetParameters().Length == 1);
            if (one != null) return new EventCallPlan(component, EventInvokers.Value(one), null);
            errors.Add(methodPath, $"{type.Name}.{methodName} takes {Counts(candidates)}; give them in \"args\"");
            return null;
        }

        var fitting = candidates.FindAll(m => m.GetParameters().Length == count);
        if (fitting.Count == 0)
        {
            errors.Add(JsonText.Key(path, "args"), $"{type.Name}.{methodName} takes {Counts(candidates)}, got {count}");
            return null;
        }
        List<ContentError>? firstErrors = null;
        foreach (var method in fitting)
        {
            // Each trial writes to its own list, so the errors of an overload that does not fit
            // vanish when a later one does. With Set(float) ahead of Set(string), the argument "a"
            // fails the first, and the second is used without an error line.
            var trial = new List<ContentError>();
            var nodes = Arguments(args!.Value, method, JsonText.Key(path, "args"), WithErrors(new ErrorSink(errors.file, trial)));
            if (nodes != null) return new EventCallPlan(component, EventInvokers.FixedArguments(method), nodes);
            firstErrors ??= trial;
        }
        // No overload takes these arguments: say what is wrong for the first one.
        foreach (var err in firstErrors!) errors.Add(err.jsonPath, err.problem);
        return null;
    }

    /// <summary>
    /// Runs on the compiler passed in, whose sink is the trial list. The caller has matched the
    /// lengths, so args[i] exists for every parameter.
    /// </summary>
    static ValueNode[]? Arguments(JsonElement args, MethodInfo method, string path, ValueCompiler compiler)
    {
        var parameters = method.GetParameters();
        var nodes = new ValueNode[parameters.Length];
        bool ok = true;
        for (int i = 0; i < parameters.Length; i++)
        {
            var node = compiler.Compile(args[i], parameters[i].ParameterType, JsonText.Index(path, i));
            if (node == null) ok = false; else nodes[i] = node;
        }
        return ok ? nodes : null;
    }

    /// <summary>Instance methods of this name, public or not, declared on the component's own classes.</summary>
    static List<MethodInfo> Methods(Type type, string name)
    {
        var found = new List<MethodInfo>();
        // Reflection leaves out a base class's private methods when asked about a derived type, so
        // each class is asked for its own, from the most derived up to but not including
        // Component. An overridden method can appear twice, the override first.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(DeclaredMethods))
                if (m.Name == name && Callable(m)) found.Add(m);
        return found;
    }

    /// <summary>
    /// Walks and filters as Methods does, so a suggested name is one that a call could find.
    /// </summary>
    static IEnumerable<string> MethodNames(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(DeclaredMethods))
                if (Callable(m)) yield return m.Name;
    }

    /// <summary>
    /// Special names include property accessors and operators. An open generic method lacks type
    /// arguments, and ref, out or pointer parameters cannot be filled from a compiled value.
    /// </summary>
    static bool Callable(MethodInfo m) =>
        !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer);

    static string Counts(List<MethodInfo> methods)
    {
        // Overloads with 0, 2, 2 and 3 parameters give "0, 2 or 3 arguments"; a lone 1 gives "1
        // argument".
        var counts = methods.Select(m => m.GetParameters().Length).Distinct().Order().ToArray();
        string list = counts.Length == 1 ? counts[0].ToString()
            : string.Join(", ", counts[..^1]) + " or " + counts[^1];
        return list + (counts is [1] ? " argument" : " arguments");
    }
}

/// <summary>One call of a UI event: the component's index in the tree, the compiled method and its argument values.</summary>
internal sealed class EventCallPlan
{
    readonly int component;
    readonly PersistentCall.Invoker invoker;
    readonly ValueNode[]? arguments;
    // Constant arguments are boxed once and shared by every build.
    readonly object?[]? constantArguments;

    public EventCallPlan(int component, PersistentCall.Invoker invoker, ValueNode[]? arguments)
    {
        this.component = component;
        this.invoker = invoker;
        this.arguments = arguments;
        // The default frame has null arrays, which only constant nodes can do with. A single
        // argument that is not constant leaves the array unset, and Create then boxes them all for
        // each build.
        if (arguments != null && arguments.All(a => a.isConstant))
            constantArguments = arguments.Select(a => a.CreateBoxed(default)).ToArray();
    }

    public PersistentCall Create(in BuildFrame frame)
    {
        object?[]? args = constantArguments;
        // When both arrays are null the call has no fixed arguments, and the null is passed on.
        if (args == null && arguments != null)
        {
            args = new object?[arguments.Length];
            for (int i = 0; i < arguments.Length; i++) args[i] = arguments[i].CreateBoxed(frame);
        }
        return new PersistentCall(frame.Component(component), invoker, args);
    }
}

/// <summary>A fresh UI event per build, its calls aimed at the build's own components.</summary>
internal sealed class EventNode : ValueNode<UIEvent>
{
    readonly EventCallPlan[] calls;

    public EventNode(EventCallPlan[] calls) { this.calls = calls; }

    /// <summary>
    /// The calls hold components of one build, so an event shared between builds would act on the
    /// wrong objects.
    /// </summary>
    public override bool isConstant => false;

    public override UIEvent Create(in BuildFrame frame)
    {
        if (calls.Length == 0) return new UIEvent();
        var built = new PersistentCall[calls.Length];
        for (int i = 0; i < calls.Length; i++) built[i] = calls[i].Create(frame);
        return new UIEvent(built);
    }
}
